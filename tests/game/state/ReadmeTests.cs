/*
 * Keeps the scene list in the README equal to the rows of SceneCatalogue by collecting the
 * back-quoted names between two marker comments.
 */
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.State;

public class ReadmeTests
{
    /// <summary>
    /// Climbs from the test's output folder to the first folder that holds both README.md and the
    /// solution file, so a README deeper in the tree is passed over.
    /// </summary>
    static string Readme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Ironstrike.sln")))
                return File.ReadAllText(path);
        }
        throw new InvalidOperationException("README.md not found above the test's folder");
    }

    [Fact]
    public void The_readme_lists_every_scene_of_the_catalogue_for_the_scene_flag_and_no_other()
    {
        string text = Readme();
        int a = text.IndexOf("<!-- scenes -->", StringComparison.Ordinal), b = text.IndexOf("<!-- /scenes -->", StringComparison.Ordinal);
        Assert.True(a >= 0 && b > a, "the README has no scene list");
        string list = text[a..b];
        var named = new List<string>();
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(list, "`([^`]+)`"))
            named.Add(m.Groups[1].Value);
        var catalogue = new List<string>();
        foreach (var row in SceneCatalogue.Rows)
            catalogue.Add(row.name);
        // Compares in order: a missing, extra or swapped name fails.
        Assert.Equal(catalogue, named);
    }
}

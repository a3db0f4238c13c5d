namespace Ironstrike.Game.Tests;

/// <summary>The repository the tests were built from, for the checks that read the source.</summary>
public static class SourceTree
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ironstrike.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the repository root (Ironstrike.sln) is not above " + AppContext.BaseDirectory);
    }
}

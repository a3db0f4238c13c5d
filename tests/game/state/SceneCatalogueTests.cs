/*
 * Holds SceneCatalogue to what other code expects of it: build order, map numbers, level ranges,
 * titles and the reasons given for a missing scene. The final test scans the source for scene
 * names written as plain strings. It relies on SceneLiterals, a small hand-written scanner that
 * walks the code character by character, skips comments and character literals, and passes each
 * string to SpellsSceneName, which compares it with the catalogue rows. The scanner is tried on a
 * probe text first, since one that finds nothing would let the scan pass.
 */
using System.Text;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.State;

public class SceneCatalogueTests
{
    [Fact]
    public void The_build_list_keeps_the_players_scenes_in_place_and_the_developers_after_them()
    {
        var names = GameScenes.BuildList().Select(e => e.Name).ToArray();

        // Positions the start-up flow and "Home" rely on, and the maps' order.
        Assert.Equal(["Splash", "MainMenu", "Loading", "GamePlay1", "GamePlay2", "GamePlay3", "GamePlay4", "GamePlay5", "01_Game"], names[..9]);
        // The two slices cover the whole list, so adding, removing or moving a scene fails here.
        // New scenes belong after the first nine to keep those positions.
        Assert.Equal(["CityChina", "CityVegas", "CityStreet", "EnemyLineup", "ZombieLineup", "TestRange", "MissionDemo", "AdShowcase", "OpenWorldTour", "DemoStreet"], names[9..]);
        // Every builder belongs to a row, and rows without a builder stay out of the build.
        Assert.All(names, n => Assert.NotNull(SceneCatalogue.Find(n)));
        Assert.Empty(GameScenes.Unbuilt());

        using var host = HeadlessHost.Start(new HeadlessOptions { Setup = GameScenes.Install });
        // The running game must give the same position as the list, where MainMenu is second.
        Assert.Equal(1, host.Runtime.Scenes.IndexOf("MainMenu"));
        Assert.True(host.Runtime.Scenes.HasScene("01_Game"));
        Assert.True(host.Runtime.Scenes.HasScene("TestRange"));   // still reachable by name
    }

    /// <summary>
    /// A map covers four levels in a row: map 1 has 4 to 7. An index of -1 means the scene is not a
    /// numbered map, an empty title means a row without one, and a null title means no row at all.
    /// The lower-case "gameplay1" finds nothing, so names are matched by case.
    /// </summary>
    [Theory]
    [InlineData("GamePlay1", 0, "Downtown", 0, 3)]
    [InlineData("GamePlay2", 1, "Container Yard", 4, 7)]
    [InlineData("GamePlay3", 2, "The Villa", 8, 11)]
    [InlineData("GamePlay4", 3, "Mixed District", 12, 15)]
    [InlineData("GamePlay5", 4, "Terrorist Territory", 16, 19)]
    [InlineData("MainMenu", -1, "", -1, -1)]
    [InlineData("01_Game", -1, "Open World", -1, -1)]
    [InlineData("gameplay1", -1, null, -1, -1)]
    public void Maps_know_their_index_title_and_levels(string scene, int map, string? title, int firstLevel, int lastLevel)
    {
        Assert.Equal(map, MapChoice.IndexOf(scene));
        Assert.Equal(title, SceneCatalogue.Find(scene)?.title);
        // Scenes without levels end here; the checks below need a real range.
        if (firstLevel < 0)
            return;
        Assert.Equal(scene, SceneCatalogue.MapOfLevel(firstLevel)!.name);
        Assert.Equal(scene, SceneCatalogue.MapOfLevel(lastLevel)!.name);
        // Tests the far edge: level 3 belongs to GamePlay1 and level 4 must not. For the last map
        // the next level is 20, where a null result is accepted too.
        Assert.NotEqual(scene, SceneCatalogue.MapOfLevel(lastLevel + 1)?.name);
        Assert.Equal(title, SceneCatalogue.MapTitle(map));
    }

    /// <summary>
    /// The capitals are written out instead of computed, so the dialog is checked against fixed
    /// text: "The Villa" has to appear as "THE VILLA".
    /// </summary>
    [Theory]
    [InlineData("GamePlay1", "DOWNTOWN")]
    [InlineData("GamePlay3", "THE VILLA")]
    [InlineData("GamePlay5", "TERRORIST TERRITORY")]
    [InlineData("MissionDemo", "TRAINING YARD")]
    public void A_maps_mission_dialogs_carry_its_catalogue_title_in_capitals(string map, string title)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { Setup = r => GameSetup.Install(r, null) });
        host.Load(map);
        host.Step();

        var box = host.Scene.FindAny("MissionInstructionBox")!;
        var subtitle = box.transform.FindDeep("Subtitle")!.GetComponent<Ironstrike.Engine.UI.Text>()!;
        Assert.Equal(title, subtitle.text);
    }

    [Fact]
    public void The_menus_and_the_modes_read_their_scenes_from_the_catalogue()
    {
        Assert.Equal(["GamePlay1", "GamePlay2", "GamePlay3", "GamePlay4", "GamePlay5"], MainMenu.Environments);
        Assert.Equal(["CityChina", "CityVegas", "CityStreet"], MainMenu.CityScenes);
        Assert.Equal(["Downtown", "Container Yard", "The Villa", "Mixed District", "Terrorist Territory"], MainMenuShop.MapTitles);
        Assert.Equal("GamePlay4", SceneCatalogue.First(SceneKind.Survival)!.name);
        Assert.Equal("01_Game", SceneCatalogue.First(SceneKind.OpenWorld)!.name);
        Assert.Equal("GamePlay1", PrefsKeys.MapNameLevelSelectionDefault);
        // CityVegas has a catalogue row but is not offered by this build, so the answer can give
        // its title and kind. GamePlay9 has no row, so only the general answer is possible.
        Assert.Equal("it is not in this build yet (Neon Strip, City)", SceneCatalogue.WhyMissing("CityVegas"));
        Assert.Equal("the game has no scene of that name", SceneCatalogue.WhyMissing("GamePlay9"));
    }

    [Fact]
    public void Only_the_catalogue_spells_a_scene_name_in_the_source()
    {
        // The scanner itself: literals count, comments do not, and a name built from a prefix counts too.
        var probe = SceneLiterals("var a = \"GamePlay3\"; // \"MainMenu\" is only mentioned\n/* \"Splash\" */ var b = $\"GamePlay{n}\";\n"
            + "var c = \"https://host/a\"; var d = 'x'; var e = \"Splash\" + \"Screen\"; var f = @\"01_Game\"; var g = \"GamePlay\" + 2;");
        // In source order: the names inside the two comments are absent, the slashes in the web
        // address do not start a comment, "Screen" matches nothing, and "GamePlay" counts because
        // a digit would complete it.
        Assert.Equal(["GamePlay3", "GamePlay{n}", "Splash", "01_Game", "GamePlay"], probe);

        string src = Path.Combine(SourceTree.Root(), "src");
        string catalogue = Path.Combine(src, "game", "state", "SceneCatalogue.cs");
        var offenders = new List<string>();
        int scanned = 0;
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(src, file);
            // The catalogue itself may spell the names, and obj and bin hold build output.
            if (file == catalogue || rel.Split(Path.DirectorySeparatorChar).Any(p => p is "obj" or "bin"))
                continue;
            scanned++;
            foreach (var literal in SceneLiterals(File.ReadAllText(file)))
                offenders.Add($"{rel}: \"{literal}\"");
        }
        // Guards against a wrong root folder, where an empty scan would otherwise pass.
        Assert.True(scanned > 100, $"only {scanned} source files found under {src}");
        Assert.True(offenders.Count == 0, "scene names spelled outside the catalogue (use SceneCatalogue's constants):\n" + string.Join("\n", offenders));
    }

    /// <summary>The string literals of C# source that spell a scene name, or a scene name's stem that digits complete.</summary>
    static List<string> SceneLiterals(string code)
    {
        // At the top of the loop i stands outside any comment or literal; each branch consumes one
        // whole item or a single character to keep that true.
        var found = new List<string>();
        var text = new StringBuilder();
        int i = 0;
        while (i < code.Length)
        {
            char c = code[i];
            if (c == '/' && i + 1 < code.Length && code[i + 1] == '/')
            {
                while (i < code.Length && code[i] != '\n')
                    i++;
            }
            else if (c == '/' && i + 1 < code.Length && code[i + 1] == '*')
            {
                int end = code.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? code.Length : end + 2;
            }
            else if (c == '\'')
            {
                i++;
                // Skipped so that a quote character in single quotes does not open a string. A
                // backslash takes the next character with it, so an escaped apostrophe does not
                // end the literal.
                while (i < code.Length && code[i] != '\'')
                    i += code[i] == '\\' ? 2 : 1;
                i++;
            }
            else if (c == '"')
            {
                // In @" and $@" the at sign stands right before the quote; in @$" it is one
                // character further back. It decides whether a backslash or a doubled quote is the
                // escape below.
                bool verbatim = i > 0 && (code[i - 1] == '@' || (i > 1 && code[i - 1] == '$' && code[i - 2] == '@'));
                text.Clear();
                i++;
                while (i < code.Length)
                {
                    if (!verbatim && code[i] == '\\')
                    {
                        // Both characters of an escape are kept as written, which stops an escaped
                        // quote from ending the string. The Min covers a backslash as the last
                        // character of the text.
                        text.Append(code, i, Math.Min(2, code.Length - i));
                        i += 2;
                        continue;
                    }
                    if (code[i] == '"')
                    {
                        // In a verbatim string two quotes stand for one and do not end it.
                        if (verbatim && i + 1 < code.Length && code[i + 1] == '"')
                        {
                            text.Append('"');
                            i += 2;
                            continue;
                        }
                        break;
                    }
                    text.Append(code[i]);
                    i++;
                }
                // Steps over the closing quote; after an unterminated string it only moves past
                // the end, and the loop stops.
                i++;
                string literal = text.ToString();
                if (SpellsSceneName(literal))
                    found.Add(literal);
            }
            else
            {
                i++;
            }
        }
        return found;
    }

    /// <summary>
    /// True for a full scene name or for a stem that only digits complete. "GamePlay" leaves "3" of
    /// GamePlay3 and counts; "City" leaves "China" and does not.
    /// </summary>
    static bool SpellsSceneName(string literal)
    {
        // An interpolated literal is judged by the text before its first hole ("GamePlay{n}").
        int hole = literal.IndexOf('{');
        string head = hole >= 0 ? literal[..hole] : literal;
        // Nothing fixed stands before the first hole, so there is no stem to judge.
        if (head.Length == 0)
            return false;
        // The exact match uses the whole literal, the stem match only the head. The length check
        // requires at least one remaining character, because All is true for an empty rest.
        foreach (var row in SceneCatalogue.Rows)
            if (literal == row.name || (row.name.Length > head.Length && row.name.StartsWith(head, StringComparison.Ordinal)
                && row.name[head.Length..].All(char.IsAsciiDigit)))
                return true;
        return false;
    }
}

using Ironstrike.Engine;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The build list: the catalogue's scenes that have a builder, in the catalogue's order, the player's
/// scenes first and the developers' after them. Position 0 is where the program starts; the menus
/// expect position 1 to be the main menu. A new scene adds its row to <see cref="SceneCatalogue"/> and
/// one line here naming its builder; a row without a line here stays out of the build, and the menus
/// say the area is not open yet.
/// </summary>
public static class GameScenes
{
    /// <summary>The builder of each scene the game can build, by catalogue name.</summary>
    static readonly Dictionary<string, Action<Scene>> Builders = new()
    {
        [SceneCatalogue.Splash] = Splash.Build,
        [SceneCatalogue.MainMenu] = MainMenu.Build,
        [SceneCatalogue.Loading] = Loading.Build,
        [SceneCatalogue.GamePlay1] = GamePlay1.Build,
        [SceneCatalogue.GamePlay2] = GamePlay2.Build,
        [SceneCatalogue.GamePlay3] = GamePlay3.Build,
        [SceneCatalogue.GamePlay4] = GamePlay4.Build,
        [SceneCatalogue.GamePlay5] = GamePlay5.Build,
        [SceneCatalogue.OpenWorld] = OpenWorldMap.Build,
        [SceneCatalogue.CityChina] = Cities.CityChina.Build,
        [SceneCatalogue.CityVegas] = Cities.CityVegas.Build,
        [SceneCatalogue.CityStreet] = Cities.CityStreet.Build,
        [SceneCatalogue.EnemyLineup] = EnemyLineup.Build,
        [SceneCatalogue.ZombieLineup] = ZombieLineup.Build,
        [SceneCatalogue.TestRange] = TestRange.Build,
        [SceneCatalogue.MissionDemo] = MissionDemo.Build,
        [SceneCatalogue.AdShowcase] = AdShowcase.Build,
        [SceneCatalogue.OpenWorldTour] = OpenWorldTour.Build,
        [SceneCatalogue.DemoStreet] = DemoStreet.Build,
    };

    /// <summary>True when the build has a builder for the named scene.</summary>
    public static bool IsBuilt(string name) => Builders.ContainsKey(name);

    /// <summary>The scenes in build order.</summary>
    public static IReadOnlyList<SceneEntry> BuildList()
    {
        var list = new List<SceneEntry>();
        foreach (bool development in (ReadOnlySpan<bool>)[false, true])
            foreach (var row in SceneCatalogue.Rows)
                if (row.IsDevelopment == development && Builders.TryGetValue(row.name, out var build))
                    list.Add(new SceneEntry(row.name, build));
        return list;
    }

    /// <summary>The catalogue's rows that are still to come: listed, but not built yet.</summary>
    public static IReadOnlyList<SceneRow> Unbuilt()
    {
        var list = new List<SceneRow>();
        foreach (var row in SceneCatalogue.Rows)
            if (!IsBuilt(row.name))
                list.Add(row);
        return list;
    }

    /// <summary>
    /// Installs the build list into a runtime, with the sounds its scenes share. Each scene's builder
    /// installs the kit hooks it plays by; they go when it unloads.
    /// </summary>
    public static void Install(Runtime runtime)
    {
        runtime.Scenes.SetBuildList(BuildList());
        GamePause.Of(runtime);
        Content.SoundBank.Install(runtime);
    }
}

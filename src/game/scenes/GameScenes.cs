using Ironstrike.Engine;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The build list: every scene of the game by position. Position 0 is where the program starts;
/// the menus expect position 1 to be the main menu.
/// </summary>
public static class GameScenes
{
    /// <summary>The scenes in build order.</summary>
    public static IReadOnlyList<SceneEntry> BuildList()
    {
        var list = new List<SceneEntry>();
        // Each scene adds one line here, in its build position.
        list.Add(new SceneEntry(Splash.Name, Splash.Build)); // 0: where the program starts
        list.Add(new SceneEntry(MainMenu.Name, MainMenu.Build)); // 1: where "Home" lands
        list.Add(new SceneEntry(Loading.Name, Loading.Build)); // 2: the splash's next scene, with the consent step
        list.Add(new SceneEntry(GamePlay1.Name, GamePlay1.Build));
        list.Add(new SceneEntry(GamePlay2.Name, GamePlay2.Build));
        list.Add(new SceneEntry(GamePlay3.Name, GamePlay3.Build));
        list.Add(new SceneEntry(GamePlay4.Name, GamePlay4.Build));
        list.Add(new SceneEntry(GamePlay5.Name, GamePlay5.Build));
        list.Add(new SceneEntry(EnemyLineup.Name, EnemyLineup.Build));
        list.Add(new SceneEntry(TestRange.Name, TestRange.Build));
        list.Add(new SceneEntry(MissionDemo.Name, MissionDemo.Build));
        list.Add(new SceneEntry(DemoStreet.Name, DemoStreet.Build)); // the host's demo; keep it last
        return list;
    }

    /// <summary>Installs the build list into a runtime, with what its scenes need: the combat hooks and the sounds.</summary>
    public static void Install(Runtime runtime)
    {
        runtime.Scenes.SetBuildList(BuildList());
        Combat.CombatHooks.Install(runtime);
        Content.SoundBank.Install(runtime);
    }
}

/*
 * Checks how the flags and the build list together decide the first scene, and when a run gets an
 * advertising manager. Both tests start a headless host, parse real flags and call GameBoot in its
 * order: StartScene first, then StartAds with the scene it returned. The manager is seen through a
 * static Instance, state that outlives a single call, and the class belongs to the
 * GameStaticsCollection.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Desktop.Tests;

[Collection(GameStaticsCollection.Name)]
public class StartSceneTests
{
    /// <summary>
    /// In each row either a scene or an error is expected, and the other is null. The rows fix the
    /// precedence: --scene beats --skip-intro, which goes to MainMenu if listed and otherwise to
    /// the first scene. Names are case-sensitive, so 'splash' is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "DemoStreet" }, new string[0], "DemoStreet", null)]
    [InlineData(new[] { "Splash", "MainMenu", "DemoStreet" }, new string[0], "Splash", null)]
    [InlineData(new[] { "Splash", "MainMenu", "DemoStreet" }, new[] { "--skip-intro" }, "MainMenu", null)]
    [InlineData(new[] { "Splash", "DemoStreet" }, new[] { "--skip-intro" }, "Splash", null)]
    [InlineData(new[] { "Splash", "MainMenu", "DemoStreet" }, new[] { "--scene", "DemoStreet", "--skip-intro" }, "DemoStreet", null)]
    [InlineData(new[] { "Splash", "DemoStreet" }, new[] { "--scene", "splash" }, null, "no scene 'splash' in the build list; the scenes are: Splash; development scenes: DemoStreet")]
    [InlineData(new[] { "Splash", "MainMenu" }, new[] { "--scene", "01_Game" }, null, "scene '01_Game' (OpenWorld) is not in this build yet; the scenes are: Splash, MainMenu")]
    [InlineData(new[] { "TestRange", "DemoStreet" }, new[] { "--scene", "Nowhere" }, null, "no scene 'Nowhere' in the build list; the scenes are: (none); development scenes: TestRange, DemoStreet")]
    [InlineData(new string[0], new string[0], null, "the build list is empty")]
    public void The_game_starts_where_the_flags_and_the_build_list_say(string[] buildList, string[] args, string? expected, string? error)
    {
        using var host = HeadlessHost.Start();
        var list = new List<SceneEntry>();
        // The setup callbacks do nothing, because only names and their order matter to the choice.
        foreach (var name in buildList)
            list.Add(new SceneEntry(name, _ => { }));
        host.Runtime.Scenes.SetBuildList(list);

        var start = GameBoot.StartScene(host.Runtime, CommandLine.Parse(args, out _)!, out var message);

        // Both are compared, so a chosen scene must come without a message and a refusal without a
        // scene.
        Assert.Equal(expected, start);
        Assert.Equal(error, message);
    }

    [Theory]
    [InlineData(new[] { "--skip-intro" }, true)]                 // a player past the intro still has the ads
    [InlineData(new string[0], false)]                           // the splash makes the manager itself
    [InlineData(new[] { "--scene", "MainMenu" }, false)]         // a developer's run: no ads over it
    public void A_run_that_skips_the_splash_gets_its_advertising_manager_unless_a_scene_was_named(string[] args, bool made)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { Setup = r => Game.GameSetup.Install(r, null) });
        var options = CommandLine.Parse(args, out _)!;
        var start = GameBoot.StartScene(host.Runtime, options, out _)!;

        // Takes the options as well as the scene: reaching MainMenu through --scene must not
        // create the manager.
        GameBoot.StartAds(host.Runtime, options, start);

        Assert.Equal(made, Game.Ads.AdsManager.Instance is not null);
    }
}

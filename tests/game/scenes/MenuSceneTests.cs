/*
 * Loads the loading and menu scenes in headless hosts and drives them through buttons found by
 * name. Both tests start through GameHost, which installs the real game setup. The second test
 * hands one preferences backend to two hosts in turn, so what the first run stores is what the
 * second run starts from.
 */
using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Scenes;

namespace Ironstrike.Game.Tests.Scenes;

public class MenuSceneTests
{
    [Fact]
    public void The_menu_builds_and_runs_without_a_fault()
    {
        using var host = GameHost.Start();
        host.Load(MainMenu.Name);
        host.Steps(30);

        Assert.Empty(GameHost.Problems(host));
        Assert.NotNull(MainPanel.instance);
        Assert.NotNull(UiTestDriver.FindButton(host.Scene, "CreateProfile"));
    }

    [Fact]
    public void The_loading_screen_opens_its_links_in_the_browser_and_a_later_start_skips_the_dialog()
    {
        var backend = new Ironstrike.Engine.Storage.MemoryPrefsBackend();
        using (var host = GameHost.Start(backend))
        {
            host.Load(Loading.Name);
            UiTestDriver.Click(host, "PrivacyPolicy");
            UiTestDriver.Click(host, "TermsOfUse");
            Assert.Equal(["https://ironstrike.example/privacy", "https://ironstrike.example/terms"], host.Platform.OpenedUrls);
            UiTestDriver.Click(host, "Accept");
            Assert.True(host.RunUntil(() => host.Scene.name == MainMenu.Name, 1f), "accepting did not move on at once");
        }

        // The first host is disposed by now and the backend carries its stored answer over, which
        // is why no Accept button may be built here.
        using var again = GameHost.Start(backend);
        again.Load(Loading.Name);
        Assert.Null(UiTestDriver.FindButton(again.Scene, "Accept"));
        Assert.NotNull(again.Scene.Find("SplashPicture"));
        // With nothing to click, the scene has to move on by itself, so it gets 6 seconds against
        // 1 second after Accept.
        Assert.True(again.RunUntil(() => again.Scene.name == MainMenu.Name, 6f), "the bar never finished");
    }
}

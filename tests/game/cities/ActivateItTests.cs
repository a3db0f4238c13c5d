/*
 * Checks the city controller: the pay and displays for knockouts, the delayed objects, the stored
 * character and avatar, the buttons, and the events it sends. Tests of the controller alone build
 * it through Fixture, on a bare scene with hand-made displays, and drive it with enemies or direct
 * button calls. The others load a whole city, and the lost fight is played by a passive bot. State
 * passes through the host's preference store, so values read at creation must be written before
 * the controller is switched on or the scene is loaded.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes.Cities;
using Ironstrike.Game.State;
using Ironstrike.Game.Tests.Scenes;

namespace Ironstrike.Game.Tests.Cities;

public class ActivateItTests
{
    /// <summary>A city controller with its displays, the game's hooks and nothing else.</summary>
    static (HeadlessHost host, ActivateIt city) Fixture(int totalEnemies = 10, Action<ActivateIt>? more = null)
    {
        // Analytics is initialised before the controller exists, so that the start event sent at
        // creation is recorded.
        var host = GameHost.Start();
        host.Runtime.GetService<AnalyticsService>()?.Initialize();
        var scene = host.Scene;
        BrawlerHooks.Install(scene, new CityHooks());
        var canvas = scene.Canvas("Canvas").gameObject;
        var go = scene.Create("City");
        go.SetActive(false); // set up like a scene file: every field first, then creation
        var a = go.AddComponent<ActivateIt>();
        a.envName = "Old Town";
        a.totalEnemies = totalEnemies;
        a.totakKill = canvas.Text("Kills", "");
        a.totakKill2 = canvas.Text("Kills2", "");
        a.killedPrice = canvas.Text("Price", "");
        a.pauseScreen = canvas.Element("Pause", active: false);
        a.loadingScreen = canvas.Element("Loading", active: false);
        a.loadingBar = canvas.Image("Bar");
        a.avatarImg = canvas.Image("Avatar");
        a.nameText = canvas.Text("Name", "");
        a.coinsExplosion = new ObjectTemplate("Coins", _ => { });
        // Runs while the object is still inactive, so a test can change fields, add sprites or
        // seed the store through the controller's runtime before creation reads them.
        more?.Invoke(a);
        go.SetActive(true);
        // One frame passes before the caller gets the controller, so timed tests count from after
        // the first frame.
        host.Step();
        return (host, a);
    }

    /// <summary>
    /// Builds a brawler enemy at the given place. It does not step the host: the caller must do so
    /// before relying on anything the enemy does when it starts.
    /// </summary>
    static BrawlerEnemy Enemy(HeadlessHost host, Vector3 at)
    {
        var go = host.Scene.Create("Enemy");
        go.transform.position = at;
        return BrawlerKitBuilder.BuildEnemy(go, EnemyStyle.Brawler());
    }

    [Fact]
    public void Each_defeated_enemy_pays_300_and_refreshes_every_display()
    {
        var (host, city) = Fixture(totalEnemies: 10);
        using var _ = host;
        // Written after the fixture is built, so the pay is added to whatever the store holds at
        // the knockout: 50 + 300 = 350, then 650, then 950.
        host.Runtime.Store.SetInt(PrefsKeys.Score, 50);
        var coins = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            var enemy = Enemy(host, new Vector3(i * 2f, 0f, 0f));
            host.Step();
            enemy.Kill();
            coins.Add(host.Runtime.Store.GetInt(PrefsKeys.Score, 0));
            // The coin burst stands half a unit above the body, and goes three seconds later.
            var burst = host.Scene.Find("Coins");
            Assert.NotNull(burst);
            Assert.Equal(enemy.transform.position + new Vector3(0f, 0.5f, 0f), burst!.transform.position);
            // Just past the burst's three seconds. The old burst must be gone before the next
            // knockout, or the search by name could find it instead of the new one.
            host.RunFor(3.1f);
            Assert.Null(host.Scene.Find("Coins"));
        }

        Assert.Equal([350, 650, 950], coins);
        Assert.Equal(3, city.totalKilled);
        Assert.Equal("3", city.totakKill!.text);
        Assert.Equal("3 / 10", city.totakKill2!.text);
        // The price counts this fight's earnings, 3 x 300 = 900, and leaves out the 50 coins held
        // before.
        Assert.Equal("900", city.killedPrice!.text);
    }

    [Fact]
    public void An_enemy_that_starts_refreshes_the_displays()
    {
        var (host, city) = Fixture(totalEnemies: 7);
        using var _ = host;
        // Overwriting the text first means that the expected value can only come from a refresh
        // after this point. Nobody is down yet, hence 0 of 7.
        city.totakKill2!.text = "stale";
        Enemy(host, Vector3.Zero);
        host.Step();
        Assert.Equal("0 / 7", city.totakKill2.text);
    }

    [Theory]
    [InlineData(false, 1.1f, true)]    // on a second after the first frame
    [InlineData(false, 0.9f, false)]
    [InlineData(true, 1.5f, false)]    // paused at half a second: they wait
    [InlineData(true, 2.1f, true)]     // resumed at 1.5 s: the last half second runs out at 2 s
    public void The_delayed_objects_come_on_after_duration_of_game_time(bool pauseFirst, float seconds, bool on)
    {
        // Declared outside the callback because the object is created during the fixture's setup
        // but checked at the end.
        GameObject? shown = null;
        var (host, city) = Fixture(more: a =>
        {
            shown = a.gameObject.scene.Create("Later");
            shown.SetActive(false);
            a.obj.Add(shown);
            a.duration = 1f;
        });
        using var _ = host;
        if (pauseFirst)
        {
            // Half of the one-second delay is used up before the pause, leaving half a second to
            // run after the resume.
            host.RunFor(0.5f);
            city.OnPauseScreen();
            Assert.Equal(0f, host.Runtime.Time.timeScale);
            Assert.True(city.pauseScreen!.activeSelf);
            // The host goes on stepping for a second while the time scale is 0; the delay must not
            // count it.
            host.RunFor(1f);
            city.OnResumeScreen();
            Assert.False(city.pauseScreen.activeSelf);
            // The given seconds include the 0.5 before the pause and the 1 paused. For 2.1 the
            // rest is 0.6, so 0.5 + 0.6 = 1.1 s of game time and the object is on; for 1.5 the
            // rest is 0, so 0.5 s and it is still off.
            host.RunFor(seconds - 1.5f);
        }
        else
            host.RunFor(seconds);
        Assert.Equal(on, shown!.activeSelf);
    }

    [Theory]
    [InlineData(4, 4, false)]   // the fifth character
    [InlineData(0, 0, false)]
    [InlineData(6, 0, true)]    // outside the list: the first, with one line
    [InlineData(-2, 0, true)]
    public void The_stored_character_is_the_one_that_fights(int stored, int created, bool logged)
    {
        using var host = GameHost.Start();
        // The index has to be in the store before the city loads, since the spawn point picks its
        // character while the scene comes up.
        host.Runtime.Store.SetInt(PrefsKeys.CurrentPlayerBEP, stored);
        host.Load(CityStreet.Name);
        host.Step();
        var spawn = host.Scene.FindFirst<PlayerSpawnPoint>()!;
        Assert.Equal(created, spawn.chosenIndex);
        // The index alone could be right while the wrong body was built, so the name of the
        // created player is compared with the menu's list as well.
        Assert.Equal(Ironstrike.Game.Scenes.MainMenu.CharacterNames[created], spawn.player!.gameObject.name);
        Assert.Equal(logged ? 1 : 0, host.Log.Lines.Count(l => l.Contains("CurrentPlayerBEP", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(9, 0, true)]
    [InlineData(-1, 0, true)]
    public void The_stored_avatar_shows_and_one_outside_the_list_shows_the_first(int stored, int shown, bool logged)
    {
        // Kept outside the callback so that the check can ask for the very same picture object,
        // not one that merely looks alike.
        var pictures = new List<Picture?>();
        var (host, city) = Fixture(more: a =>
        {
            a.runtime.Store.SetInt(PrefsKeys.PlayerImage, stored);
            a.runtime.Store.SetString(PrefsKeys.Name, "Kestrel");
            for (int i = 0; i < 6; i++)
                pictures.Add(new Picture("Avatar" + i, 4, 4));
            // Six sprites make 0 to 5 valid. 3 is shown as stored, while 9 and -1 fall back to the
            // first and log one line.
            a.sprites.AddRange(pictures);
        });
        using var _ = host;
        host.Steps(3);
        Assert.Same(pictures[shown], city.avatarImg!.picture);
        Assert.Equal("Kestrel", city.nameText!.text);
        Assert.Equal(logged ? 1 : 0, host.Log.Lines.Count(l => l.Contains("playerImage", StringComparison.Ordinal)));
    }

    [Fact]
    public void Creation_marks_the_skip_and_reports_the_start_and_the_buttons_do_what_they_say()
    {
        var (host, city) = Fixture();
        using var _ = host;
        Assert.Equal(1, host.Runtime.Store.GetInt(PrefsKeys.FirstSkip));
        var events = host.Runtime.GetService<AnalyticsService>()!.Events;
        // The last event is read, so nothing else may be sent after the start event during
        // creation.
        Assert.Equal("Old Town Started", events[^1].Text);
        Assert.Equal(ProgressionStatus.Start, events[^1].Status);

        city.Completed();
        Assert.Equal(3, host.Runtime.Store.GetInt(PrefsKeys.MissionPassed));
        Assert.Equal(1, host.Runtime.Store.GetInt(PrefsKeys.Mission2));

        // Next only shows the loading panel: no scene is asked for.
        string before = host.Scene.name;
        city.OnNext();
        // Five frames give a wrongly requested load time to show itself, as a changed scene name
        // or a load in progress.
        host.Steps(5);
        Assert.True(city.loadingScreen!.activeSelf);
        Assert.Equal(before, host.Scene.name);
        Assert.False(host.Runtime.Scenes.IsLoading);

        city.OnMenu();
        host.Steps(2);
        Assert.Equal(SceneCatalogue.MainMenu, host.Scene.name);
    }

    [Fact]
    public void Restart_reloads_the_city_behind_the_loading_bar_and_unfreezes_it()
    {
        using var host = GameHost.Start();
        host.Load(CityVegas.Name);
        host.Steps(3);
        var city = ActivateIt.instance!;
        city.OnPauseScreen();
        // Restart is pressed from the frozen state on purpose: the loading bar has to move
        // although game time stands still.
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        city.OnRestart();
        Assert.True(city.loadingScreen!.activeSelf);
        host.Step();
        Assert.True(city.loadingBar!.fillAmount > 0f);
        // The reloaded city has the same scene name, so the reload is recognised by the static
        // instance pointing to a different controller object.
        host.RunUntil(() => ActivateIt.instance is { } a && !ReferenceEquals(a, city), 5f);
        Assert.Equal(CityVegas.Name, host.Scene.name);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        Assert.False(ActivateIt.instance!.pauseScreen!.activeSelf);
    }

    [Fact]
    public void A_beaten_fighter_ends_on_game_over_and_sends_the_failed_event()
    {
        using var host = GameHost.Start();
        host.Runtime.GetService<AnalyticsService>()?.Initialize();
        var bot = CityBot.Attach(host.Runtime);
        // A passive bot leaves the fighter to be beaten, which is how the test reaches the losing
        // end.
        bot.passive = true;
        host.Load(CityChina.Name);
        Assert.True(host.RunUntil(() => bot.IsDone, 300f));

        Assert.Equal(BrawlerScreens.GameOver, bot.Outcome);
        Assert.True(host.Scene.FindAny(BrawlerScreens.GameOver)!.activeSelf);
        var events = host.Runtime.GetService<AnalyticsService>()!.Events;
        Assert.Equal("Dragon Harbour failed", events[^1].Text);
        // The last event alone would not show whether a win had been reported earlier in the same
        // fight.
        Assert.DoesNotContain(events, e => e.Text.EndsWith(" Completed", StringComparison.Ordinal));
    }
}

/*
 * Follows the game from its first screens into play: splash, loading bar with consent dialog,
 * tips, player start points and the map loading screen. The loading-bar and consent tests share
 * Start, which builds a two-scene game, wires the loader to the dialog and returns the pieces in a
 * Flow. Tests of scene changes advance the host by seconds or single steps, then look at the
 * current scene's name and at a counter raised whenever the target scene is built. That counter is
 * what exposes a scene being requested twice.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Engine.Sdk.Consent;
using Ironstrike.Engine.Storage;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.State;

public class StartupFlowTests
{
    /// <summary>
    /// Handles to the objects of the Loading scene. The null! fields are filled by the scene's
    /// builder, so they can be used only once that scene has been loaded.
    /// </summary>
    sealed class Flow
    {
        public required HeadlessHost host;
        public fake_loading loader = null!;
        public ConsentDialog consent = null!;
        public GameObject dialog = null!;
        public GameObject splash = null!;
        public int nextLoads;
    }

    // A loading scene at 0 with the bar and the consent step, and a counting "Next" scene at 1.
    static Flow Start(float speed, IPrefsBackend? backend = null)
    {
        // Declared ahead of the host because the scene builders capture the variable. A Flow needs
        // the host, so it is assigned after the host starts and before Load runs the builder that
        // fills it.
        Flow? flow = null;
        var host = HeadlessHost.Start(new HeadlessOptions
        {
            Backend = backend,
            Setup = rt =>
            {
                rt.SetService(AnalyticsService.For(rt, null));
                rt.Scenes.Add("Loading", scene =>
                {
                    var holder = scene.Create("Consent");
                    var consent = holder.AddComponent<ConsentDialog>();
                    // Scenes are numbered in the order they are added, so 1 is "Next".
                    consent.nextSceneIndex = 1;
                    consent.dialog = scene.Create("Dialog");
                    consent.splashPicture = scene.Create("SplashPicture");
                    var loader = scene.Create("Loader").AddComponent<fake_loading>();
                    loader.speed = speed;
                    loader.consent_go = holder;
                    loader.loading_bar = scene.Canvas("C").Image("Bar", fill: FillMethod.Horizontal, fillAmount: 0f);
                    // Accepting does not change the scene here. It sets the amount to 100 and
                    // leaves the loader to finish the usual way on its next frame.
                    consent.onAccepted.AddListener(() => loader.current_ammount = 100f);
                    flow!.loader = loader;
                    flow.consent = consent;
                    flow.dialog = consent.dialog;
                    flow.splash = consent.splashPicture;
                });
                rt.Scenes.Add("Next", _ => flow!.nextLoads++);
            },
        });
        flow = new Flow { host = host };
        host.Load("Loading");
        return flow;
    }

    [Fact]
    public void At_speed_50_the_bar_is_full_after_about_two_seconds_and_asks_for_the_next_scene_once()
    {
        var f = Start(50f);
        using var host = f.host;

        // At 50 a second the bar stands near 95 after 1.9 s and passes 100 before 2.2 s. The range
        // allows for a frame more or less.
        host.RunFor(1.9f);
        Assert.Equal("Loading", host.Scene.name);
        Assert.InRange(f.loader.current_ammount, 90f, 99.99f);

        host.RunFor(0.3f);
        Assert.Equal("Next", host.Scene.name);
        // Further frames give a repeated request the chance to show as a second load.
        host.Steps(30);
        Assert.Equal(1, f.nextLoads);
    }

    [Fact]
    public void The_bar_fills_step_by_step_and_requests_once_even_if_it_overshoots()
    {
        var f = Start(50f);
        using var host = f.host;
        var loader = f.loader;

        host.RunFor(1f);
        // One second at speed 50 gives an amount of about 50, which the bar shows as half full.
        Assert.InRange(loader.loading_bar!.fillAmount, 0.45f, 0.55f);
        Assert.False(loader.is_complte);

        // Let the bar finish but keep the scene from changing, to watch the later frames.
        loader.current_ammount = 99.9f;
        // One frame at this speed adds more than the missing 0.1, so the amount lands above 100
        // and the fill above 1.
        host.Step();
        Assert.True(loader.current_ammount >= 100f);
        Assert.True(loader.loading_bar.fillAmount > 1f);   // the last step overshoots, as the bar allows
        host.Step();
        Assert.True(loader.is_complte);
        host.Steps(5);
        Assert.Equal("Next", host.Scene.name);
        Assert.Equal(1, f.nextLoads);
    }

    [Fact]
    public void Accepting_at_30_finishes_the_bar_on_the_next_frame_and_the_dialog_stays_away_later()
    {
        var backend = new MemoryPrefsBackend();
        var f = Start(25f, backend);
        using (var host = f.host)
        {
            Assert.True(f.dialog.activeSelf);
            Assert.False(f.splash.activeSelf);
            Assert.True(host.Runtime.GetService<AnalyticsService>()!.IsInitialized);
            // At speed 25 this takes about 1.2 s and leaves most of the bar empty, so finishing on
            // the next frame can only come from accepting.
            host.RunUntil(() => f.loader.current_ammount >= 30f);

            f.consent.Yes();
            Assert.False(f.dialog.activeSelf);
            Assert.True(f.splash.activeSelf);
            Assert.Equal(1, host.Runtime.Store.GetInt(PrefsKeys.IsFirstTime));
            // The first step lets the loader notice the full amount, and the second shows the new
            // scene.
            host.Step();
            Assert.True(f.loader.is_complte);
            host.Step();
            Assert.Equal("Next", host.Scene.name);
            Assert.Equal(1, f.nextLoads);
        }

        // A new host on the same backend acts as a restart: the stored IsFirstTime value must keep
        // the dialog hidden from the start. The first host is disposed by then.
        var again = Start(25f, backend);
        using (again.host)
        {
            Assert.False(again.dialog.activeSelf);
            Assert.True(again.splash.activeSelf);
        }
    }

    [Theory]
    [InlineData("https://ironstrike.example/privacy", true)]
    [InlineData("http://ironstrike.example/terms", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void The_consent_links_open_only_web_addresses(string address, bool opened)
    {
        // Speed 0 keeps the bar from filling, so the scene cannot change during the test.
        var f = Start(0f);
        using var host = f.host;
        f.consent.privacyPolicyUrl = address;

        f.consent.OpenPrivacyPolicy();

        // A refused address must not reach the platform, and the refusal has to leave a line in
        // the log.
        Assert.Equal(opened, host.Platform.OpenedUrls.Contains(address));
        if (!opened)
            Assert.Contains(host.Log.Lines, l => l.Contains("not an http or https address", StringComparison.Ordinal));
    }

    [Fact]
    public void The_splash_waits_its_time_in_game_seconds_then_loads_its_next_scene()
    {
        int loads = 0;
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = rt =>
            {
                rt.Scenes.Add("Splash", scene =>
                {
                    var s = scene.Create("Splash").AddComponent<StartNextScene>();
                    s.mNextScene = 1;
                    s.mPlaySceneInSeconds = 2f;
                });
                rt.Scenes.Add("After", _ => loads++);
            },
        });
        host.Runtime.Time.timeScale = 0f;   // left over from a paused scene; the splash sets it back to 1
        host.Load("Splash");
        // Checked before any step has run. The splash waits in game seconds, so at a scale of 0
        // its wait would never end.
        Assert.Equal(1f, host.Runtime.Time.timeScale);

        // 1.8 s is short of the 2 s wait and 2.2 s is beyond it.
        host.RunFor(1.8f);
        Assert.Equal("Splash", host.Scene.name);
        host.RunFor(0.4f);
        Assert.Equal("After", host.Scene.name);
        Assert.Equal(1, loads);
    }

    /// <summary>
    /// An empty list must leave the text already on screen alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "only tip" }, "only tip")]
    [InlineData(new string[0], "unchanged")]
    public void A_tip_list_of_one_always_shows_that_tip(string[] tips, string expected)
    {
        using var host = HeadlessHost.Start();
        for (int round = 0; round < 5; round++)
        {
            var canvas = host.Scene.Canvas("C" + round);
            var text = canvas.Text("Tip", "unchanged");
            // Created inactive so that the tips and the text are in place before activation makes
            // the component choose. On an active holder it could run with an empty list.
            var holder = canvas.Element("Tips", active: false);
            var component = holder.AddComponent<LoadingInsTexts>();
            component.ins.AddRange(tips);
            component.loadingText = text;
            holder.SetActive(true);
            Assert.Equal(expected, text.text);
        }
    }

    [Fact]
    public void The_player_starts_at_one_of_the_scene_start_points()
    {
        using var host = HeadlessHost.Start();
        var seen = new HashSet<float>();
        // With three points and an even choice, the chance that 40 rounds miss one of them is
        // about 3 in 10 million, so requiring all three does not make the test flaky.
        for (int i = 0; i < 40; i++)
        {
            // The starter gets its player and points between BeginBuild and EndBuild. The position
            // is read right after EndBuild with no step between, so the choice must have been made
            // by then.
            host.Scene.BeginBuild();
            var player = host.Scene.Create("Player");
            var starter = host.Scene.Create("Starter").AddComponent<GameStarter>();
            starter.player = player;
            for (int k = 0; k < 3; k++)
            {
                var p = host.Scene.Create("Start" + k);
                // The points lie at X 10, 20 and 30; none is at 0, so a player left at the origin
                // is noticed.
                p.transform.position = new System.Numerics.Vector3(10f * (k + 1), 0f, 0f);
                starter.playerPos.Add(p.transform);
            }
            host.Scene.EndBuild();
            Assert.Contains(player.transform.position.X, new[] { 10f, 20f, 30f });
            seen.Add(player.transform.position.X);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void The_map_loading_screen_loads_the_stored_map_and_survives_a_missing_one()
    {
        int loads = 0;
        SeneLoader? loader = null;
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = rt =>
            {
                rt.Scenes.Add("Loader", scene => loader = scene.Create("L").AddComponent<SeneLoader>());
                rt.Scenes.Add("GamePlay2", _ => loads++);
            },
        });
        host.Load("Loader");
        // Written after the scene has loaded, so scenename can match only if the loader reads the
        // store during a frame. The second half depends on the same thing when it swaps the name.
        host.Runtime.Store.SetString(PrefsKeys.MapName, "GamePlay9");
        host.Step();
        Assert.Equal("GamePlay9", loader!.scenename);
        loader.NextScene();
        // An unknown name must leave the loading screen in place and log the reason. The same
        // loader object is then used again, which shows that the failed request did not block a
        // later one.
        host.Steps(3);
        Assert.Equal("Loader", host.Scene.name);
        Assert.Contains(host.Log.Lines, l => l.Contains("no scene 'GamePlay9'", StringComparison.Ordinal));

        host.Runtime.Store.SetString(PrefsKeys.MapName, "GamePlay2");
        host.Step();
        loader.NextScene();
        host.Steps(3);
        Assert.Equal("GamePlay2", host.Scene.name);
        Assert.Equal(1, loads);
    }
}

/*
 * Plays the house ad network inside a headless host and checks what the game sees: load answers,
 * full-screen ads, rewards and banners. Start installs the network with fixed timings, Make
 * creates an ad, hooks its events to a Recorder and starts its load, and the tests then move time
 * on with RunFor or Step. Loads take one second here, so tests that show an ad first run 1.1 s.
 * The order of the recorded names is what most checks compare.
 */
using System.Collections.Concurrent;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Tests.Sdk;

public class HouseAdNetworkTests
{
    static HeadlessHost Start(out HouseAdNetwork network, Action<AdNetworkSettings>? settings = null)
    {
        // Equal minimum and maximum latency make each load take exactly 1 s, whatever the random
        // draw. The caller's changes run after these values and before Install, so they win.
        var s = new AdNetworkSettings { LatencyMin = 1f, LatencyMax = 1f, CloseDelaySeconds = 3f, VideoSeconds = 5f, Seed = 3 };
        settings?.Invoke(s);
        var host = HeadlessHost.Start();
        network = HouseAdNetwork.Install(host.Runtime, s);
        return host;
    }

    /// <summary>Every event an ad raised, with the thread it came on.</summary>
    sealed class Recorder
    {
        /// <summary>
        /// Load answers arrive on the network's own thread while the test reads on its thread,
        /// hence a concurrent queue.
        /// </summary>
        public readonly ConcurrentQueue<(string what, int thread)> Events = new();

        public void Add(string what) => Events.Enqueue((what, Environment.CurrentManagedThreadId));

        public string[] Names => Events.Select(e => e.what).ToArray();
    }

    /// <summary>
    /// Handlers are attached before LoadAd so that no answer can be missed. Callers cast the result
    /// to the type that matches the format.
    /// </summary>
    static AdObject Make(HouseAdNetwork n, AdFormat format, Recorder r, string unit = "house/unit")
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                var i = new InterstitialAd(n, unit);
                i.OnAdLoaded += () => r.Add("loaded");
                i.OnAdFailedToLoad += e => r.Add("failed " + e.Code);
                i.OnAdOpening += () => r.Add("opening");
                i.OnAdClosed += () => r.Add("closed");
                i.LoadAd(new AdRequest());
                return i;
            case AdFormat.Rewarded:
                var v = new RewardedAd(n, unit);
                v.OnAdLoaded += () => r.Add("loaded");
                v.OnAdFailedToLoad += e => r.Add("failed " + e.Code);
                v.OnAdOpening += () => r.Add("opening");
                v.OnAdFailedToShow += e => r.Add("show failed");
                v.OnUserEarnedReward += _ => r.Add("reward");
                v.OnAdClosed += () => r.Add("closed");
                v.LoadAd(new AdRequest());
                return v;
            case AdFormat.Banner:
                var b = new BannerView(n, unit, AdSize.Banner, AdPosition.Top);
                b.OnAdLoaded += () => r.Add("loaded");
                b.OnAdFailedToLoad += e => r.Add("failed " + e.Code);
                b.LoadAd(new AdRequest());
                return b;
            case AdFormat.Native:
                var l = new AdLoader(n, unit);
                l.OnNativeAdLoaded += _ => r.Add("loaded");
                l.OnAdFailedToLoad += e => r.Add("failed " + e.Code);
                l.LoadAd(new AdRequest());
                return l;
            default:
                AppOpenAd? got = null;
                // Here the answer comes through a callback, with either an ad or an error; a null
                // ad means failure. The ad reaches got only when the load is answered.
                AppOpenAd.Load(n, unit, ScreenOrientation.Portrait, new AdRequest(), (ad, e) =>
                {
                    r.Add(ad is null ? "failed " + e!.Code : "loaded");
                    got = ad;
                });
                return got!;
        }
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, 1f, "loaded")]
    [InlineData(AdFormat.Interstitial, 0f, "failed 3")]
    [InlineData(AdFormat.Rewarded, 1f, "loaded")]
    [InlineData(AdFormat.Rewarded, 0f, "failed 3")]
    [InlineData(AdFormat.Banner, 0f, "failed 3")]
    [InlineData(AdFormat.Native, 1f, "loaded")]
    [InlineData(AdFormat.AppOpen, 0f, "failed 3")]
    public void A_load_answers_after_its_latency_on_the_networks_thread_filled_at_the_formats_rate(AdFormat format, float fill, string answer)
    {
        // Rates of 1 and 0 leave nothing to chance, so the answer does not depend on the seed.
        using var host = Start(out var network, s => s.SetFillRate(format, fill));
        var r = new Recorder();
        Make(network, format, r);

        // 0.9 s is just short of the 1 s latency; 0.2 s more passes it.
        host.RunFor(0.9f);
        Assert.Empty(r.Events);
        host.RunFor(0.2f);
        var e = Assert.Single(r.Events);
        Assert.Equal(answer, e.what);
        Assert.Equal(network.WorkerThreadId, e.thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, e.thread);
    }

    [Fact]
    public void An_interstitial_blocks_the_games_input_and_esc_closes_it_only_once_its_close_button_shows()
    {
        using var host = Start(out var network);
        var r = new Recorder();
        var ad = (InterstitialAd)Make(network, AdFormat.Interstitial, r);
        var changes = new List<bool>();
        network.FullScreenChanged += changes.Add;
        host.RunFor(1.1f);
        Assert.True(ad.IsLoaded());

        ad.Show();
        host.Step();
        Assert.Same(ad, network.OnScreen);
        Assert.True(host.Input.GameInputBlocked);
        // A press and a movement are fed in on purpose: both must read as nothing while the ad has
        // the screen.
        host.Input.Tap(InputAction.Fire);
        host.Input.move = new System.Numerics.Vector2(0f, 1f);
        host.Step();
        Assert.False(host.Input.Held(InputAction.Fire));
        Assert.Equal(System.Numerics.Vector2.Zero, host.Input.move);

        // Only a few frames have passed of the 3 s close delay, so this press must do nothing.
        host.Input.Tap(InputAction.Pause);
        host.Step();
        Assert.Same(ad, network.OnScreen);
        Assert.Null(UiTestDriver.FindButton(host, HouseAdNetwork.CloseButtonName));

        // Now the delay is over and the same press closes the ad, even though the game's input is
        // still blocked.
        host.RunFor(3f);
        Assert.True(network.Screens!.CanClose);
        Assert.NotNull(UiTestDriver.FindButton(host, HouseAdNetwork.CloseButtonName));
        host.Input.Tap(InputAction.Pause);
        host.Step();
        Assert.Null(network.OnScreen);
        Assert.False(host.Input.GameInputBlocked);
        Assert.Equal(["loaded", "opening", "closed"], r.Names);
        Assert.Equal([true, false], changes);
        // Showing uses an ad up; another load is needed before it can be shown again.
        Assert.False(ad.IsLoaded());
    }

    [Theory]
    [InlineData(true, new[] { "loaded", "opening", "reward", "closed" })]
    [InlineData(false, new[] { "loaded", "opening", "closed" })]   // skipped: closed early pays nothing
    public void A_rewarded_video_pays_only_when_watched_to_its_end(bool watch, string[] events)
    {
        using var host = Start(out var network);
        var r = new Recorder();
        var ad = (RewardedAd)Make(network, AdFormat.Rewarded, r);
        host.RunFor(1.1f);
        ad.Show();
        // The video lasts 5 s: 5.1 s sees it to the end, 2 s leaves it unfinished.
        host.RunFor(watch ? 5.1f : 2f);
        Assert.Equal(watch, network.Screens!.VideoDone);

        // A finished video offers the close button, an unfinished one the skip button. The reward
        // is raised before the ad closes.
        UiTestDriver.Click(host, watch ? HouseAdNetwork.CloseButtonName : HouseAdNetwork.SkipButtonName);
        Assert.Null(network.OnScreen);
        Assert.Equal(events, r.Names);
    }

    [Fact]
    public void A_show_fails_at_the_settings_rate_or_while_another_ad_is_on_screen()
    {
        using var host = Start(out var network, s => s.FailToShowRate = 1f);
        var r = new Recorder();
        var failing = (RewardedAd)Make(network, AdFormat.Rewarded, r);
        host.RunFor(1.1f);
        // At a rate of 1 the show fails without raising opening, and the loaded ad is spent all
        // the same.
        failing.Show();
        Assert.Null(network.OnScreen);
        Assert.Equal(["loaded", "show failed"], r.Names);
        Assert.False(failing.IsLoaded());

        // The rate is changed on the running network and applies to later shows. At 0, the second
        // failure can only come from the first ad holding the screen.
        network.Settings.FailToShowRate = 0f;
        var first = (InterstitialAd)Make(network, AdFormat.Interstitial, new Recorder());
        var second = new Recorder();
        var other = (RewardedAd)Make(network, AdFormat.Rewarded, second);
        host.RunFor(1.1f);
        first.Show();
        other.Show();
        Assert.Same(first, network.OnScreen);
        Assert.Equal(["loaded", "show failed"], second.Names);
    }

    [Fact]
    public void A_loaded_banner_shows_by_itself_until_hidden_and_goes_when_destroyed_and_a_test_unit_says_so()
    {
        using var host = Start(out var network);
        var banner = (BannerView)Make(network, AdFormat.Banner, new Recorder(), HouseAdUnits.TestBanner);
        // The load is not answered yet, so the strip does not exist at all rather than being
        // hidden.
        host.Step();
        Assert.Null(host.Runtime.PersistentScene.FindAny("HouseBanner"));
        host.RunFor(1.1f);
        // The same object is followed to the end: hiding switches it off and showing switches it
        // on again, without building a new one.
        var strip = host.Runtime.PersistentScene.FindAny("HouseBanner")!;
        Assert.True(strip.activeInHierarchy);
        Assert.NotNull(strip.transform.Find("TestAdLabel"));

        banner.Hide();
        host.Step();
        Assert.False(strip.activeInHierarchy);
        banner.Show();
        host.Step();
        Assert.True(strip.activeInHierarchy);
        banner.Destroy();
        host.Step();
        // The variable still holds its reference, so this relies on the type's own == treating a
        // destroyed object as null; Assert.Null would look at the reference alone.
        Assert.True(strip == null);
    }
}

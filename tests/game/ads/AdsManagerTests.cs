/*
 * Tests the advertising manager's rules for requesting, showing and replacing ads, plus its
 * parsing of operating-system strings. AdsHost supplies a headless game with a scripted server,
 * which records loads, shows and destroyed ads and completes nothing by itself. A test plays the
 * server's part through Fill, Fail and Open, steps a frame so that the manager's handlers can run,
 * and then compares the manager's state, the log and the server's records. Many requests are
 * delayed, so the lengths passed to RunFor are part of what is tested. The last three theories
 * call static functions and need no host.
 */
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Game.Ads;
using Ironstrike.Game.State;
using static Ironstrike.Game.Tests.Ads.ScriptedAdServer;

namespace Ironstrike.Game.Tests.Ads;

public class AdsManagerTests
{
    [Theory]
    [InlineData(1024, false)]   // exactly 1024 MB: the gate needs more
    [InlineData(1025, true)]
    public void Interstitials_and_videos_need_more_than_1024_MB_and_banners_and_app_open_ads_do_not(int memoryMB, bool ads)
    {
        using var host = AdsHost.Start(out var server, memoryMB);
        var manager = AdsHost.Started(host);

        Assert.Equal(ads, manager.canCAllAds);
        // Below the limit the network is not even initialized, yet the app-open ad is still
        // requested, so that request must not depend on the gate.
        Assert.Equal(ads ? 1 : 0, server.Initialized);
        Assert.Equal(ads ? 1 : 0, server.LoadsOf<InterstitialAd>().Count);
        Assert.Equal(ads ? 1 : 0, server.LoadsOf<RewardedAd>().Count);
        Assert.Single(server.LoadsOf<AppOpenAd>());

        // Nothing has been filled, so a permitted show falls through to asking again. Below the
        // limit the call stops before that and logs nothing.
        manager.ShowInterstitial();
        Assert.Equal(ads, host.Log.Contains("Requesting Again"));
        manager.ShowBanner();
        // A banner is created one second after it is asked for, and 1.1 s covers that delay.
        host.RunFor(1.1f);
        Assert.Single(server.LoadsOf<BannerView>());

        var button = AdsHost.Button(host, 0);
        button.ShowRewardedVideo();
        // The button is remembered even when no video can be shown, whichever side of the limit
        // the device is on.
        Assert.Same(button, manager._admobRewardedVideo);
        Assert.Empty(server.Shows);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // asked from the pause, which then stops the game: the request waits for it to run
    public void With_no_slot_loaded_a_show_asks_again_and_slot_1_is_requested_1_5_s_of_game_time_later(bool paused)
    {
        using var host = AdsHost.Start(out var server);
        // Only the first frame is run here. Started would already have requested slot 1, and the
        // counts below would include that request.
        var manager = AdsHost.Manager(host);
        host.RunFor(0.5f);

        manager.ShowInterstitial();
        Assert.True(host.Log.Contains("Requesting Again"));
        var pause = GamePause.Of(host.Runtime);
        if (paused)
            pause.Take(PauseReason.PauseMenu);
        // The delay is 1.5 s, so 1.6 s is enough while the game runs. Under the pause none of it
        // elapses, and the full wait is still due after the release.
        host.RunFor(1.6f);
        Assert.Equal(paused ? 0 : 1, server.LoadsOf<InterstitialAd>().Count);

        // In the unpaused case this reason was never taken, and releasing it must change nothing.
        pause.Release(PauseReason.PauseMenu);
        host.RunFor(paused ? 1.6f : 0f);
        Assert.Single(server.LoadsOf<InterstitialAd>());
        Assert.Equal(1, host.Log.Count("Requesting Interstitial 1"));
        Assert.Same(server.Last<InterstitialAd>(), manager.interstitial);
    }

    [Theory]
    [InlineData(false)]   // slot 2 still loading: it is asked for again and the loading one is let go
    [InlineData(true)]    // slot 2 loaded: nothing is asked for; slot 2 serves the next show
    public void Slot_1_failing_brings_in_slot_2_unless_slot_2_is_loaded(bool slot2Loaded)
    {
        using var host = AdsHost.Start(out var server);
        var manager = AdsHost.Started(host);

        Fail(manager.interstitial!);
        host.Step();
        // The first failure of slot 1 requests slot 2, which gives the second failure below
        // something to find either loading or loaded.
        Assert.Equal(1, host.Log.Count("Requesting Interstitial 2"));
        var slot2 = manager.interstitial2!;
        if (slot2Loaded)
        {
            Fill(slot2);
            host.Step();
        }

        // Slot 1 is asked for and fails again. With slot 2 loaded the request count stays at 1;
        // with it still loading the count becomes 2 and the unfinished ad is destroyed.
        manager.RequestForInterstitial1();
        Fail(manager.interstitial!);
        host.Step();

        Assert.False(manager.InterstitialAvailable1);
        Assert.Equal(slot2Loaded ? 1 : 2, host.Log.Count("Requesting Interstitial 2"));
        Assert.Equal(!slot2Loaded, server.Destroyed.Contains(slot2));
        manager.ShowInterstitial();
        // Slot 1 is unavailable, so the show goes to slot 2 if it was filled. Otherwise its
        // replacement is still loading and nothing goes up.
        Assert.Equal(slot2Loaded, server.Shows.Contains(slot2));
        Assert.Equal(slot2Loaded, host.Log.Contains("Showing Interstitial 2"));
    }

    [Fact]
    public void A_shown_slot_keeps_its_flag_until_its_reload_and_a_second_show_within_the_second_shows_nothing()
    {
        using var host = AdsHost.Start(out var server);
        var manager = AdsHost.Started(host);
        var first = manager.interstitial!;
        Fill(first);
        host.Step();

        manager.ShowInterstitial();
        Open(first);
        manager.ShowInterstitial();
        // The log counts attempts and the server counts ads that really went up. The flag is still
        // set at the second call, so it is logged, but the opened ad is not shown twice.
        Assert.Equal(2, host.Log.Count("Showing Interstitial 1"));
        Assert.Single(server.Shows);

        // Each show scheduled a reload a second of real time later; the second reload lets go of the first's.
        host.RunFor(1.2f);
        var loads = server.LoadsOf<InterstitialAd>();
        // The start-up load plus one reload for each show makes 3. The last one has not been
        // filled, so the slot counts as unavailable.
        Assert.Equal(3, loads.Count);
        Assert.Contains(first, server.Destroyed);
        Assert.Contains(loads[1], server.Destroyed);
        Assert.False(manager.InterstitialAvailable1);
    }

    [Fact]
    public void Two_banner_asks_within_a_second_make_two_top_banners_and_the_later_lets_go_of_the_earlier()
    {
        // 512 MB is below the gate for interstitials and videos, which banners do not pass
        // through.
        using var host = AdsHost.Start(out var server, 512);
        var manager = AdsHost.Manager(host);

        manager.ShowBanner();
        host.RunFor(0.5f);
        manager.ShowBanner();
        host.RunFor(0.6f);
        // At 1.1 s only the ask made at 0 has come due; the one made at 0.5 s follows by 1.6 s and
        // replaces it.
        Assert.Single(server.LoadsOf<BannerView>());
        host.RunFor(0.5f);
        var banners = server.LoadsOf<BannerView>();
        Assert.Equal(2, banners.Count);
        Assert.Contains(banners[0], server.Destroyed);
        Assert.Same(banners[1], manager.bannerView);
        Assert.Equal(AdPosition.Top, banners[1].Position);
        Assert.Equal(AdSize.Banner, banners[1].Size);

        // The level screen hides it; the next ask makes a fresh one that shows again.
        Fill(banners[1]);
        host.Step();
        Assert.True(manager.bannerAdAvailable);
        manager.DestroyBannerAd();
        Assert.False(banners[1].Visible);
        manager.ShowBanner();
        host.RunFor(1.1f);
        // The new banner is visible before it has loaded, while the availability flag waits for
        // the fill.
        Assert.True(manager.bannerView!.Visible);
        Assert.False(manager.bannerAdAvailable);
    }

    [Fact]
    public void A_banner_asked_for_just_before_a_city_pause_comes_only_when_the_game_runs_and_the_resume_asks_again()
    {
        using var host = AdsHost.Start(out var server);
        var manager = AdsHost.Manager(host);
        var pause = GamePause.Of(host.Runtime);

        manager.ShowBanner();
        pause.Take(PauseReason.CityPause);
        host.RunFor(3f);
        // The delay runs on game time, so three seconds of pause bring the banner no closer.
        Assert.Empty(server.LoadsOf<BannerView>());

        manager.ShowBanner();
        pause.Release(PauseReason.CityPause);
        host.RunFor(1.1f);
        var banners = server.LoadsOf<BannerView>();
        // The ask held back by the pause and the one made just before the resume both come due
        // within 1.1 s, and the later banner replaces the earlier.
        Assert.Equal(2, banners.Count);
        Assert.Contains(banners[0], server.Destroyed);
    }

    /// <summary>
    /// Text without a usable number after the dash gives 0 and must not throw.
    /// </summary>
    [Theory]
    [InlineData("Android OS 11 / API-30 (RKQ1.200826)", 30)]
    [InlineData("Android OS 9 / API- 28 (PPR1)", 28)]   // blanks round the digits
    [InlineData("Linux 6.1.0-18-amd64", 0)]              // "18-" is no number
    [InlineData("Headless", 0)]                           // no "-"
    [InlineData("API-", 0)]                               // nothing after it
    public void The_api_level_is_the_number_after_the_first_dash(string os, int level) => Assert.Equal(level, AdsManager.ApiLevelOf(os));

    /// <summary>
    /// Both conditions are needed for a refusal: the version is 8.1.0 and memory is under 1024 MB.
    /// "Android OS 8.1.0" is exactly 16 characters, so the third row, at 15, is too short to match.
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.1.0 / API-27", 1023f, false)]
    [InlineData("Android OS 8.1.0 / API-27", 1024f, true)]   // 1024 is enough here, unlike the start-up gate
    [InlineData("Android OS 8.1.", 512f, true)]              // shorter than 16 characters: no match
    [InlineData("Android OS 9 / API-28", 512f, true)]
    public void Only_small_devices_on_8_1_0_are_not_a_valid_sdk(string os, float memoryMB, bool valid) =>
        Assert.Equal(valid, AdsManager.IsValidSdkFor(os, memoryMB));

    /// <summary>
    /// The first 16 characters of the third row end at "Linux Android OS", just before the 11. The
    /// last row has only 12 characters and must give false without an exception.
    /// </summary>
    [Theory]
    [InlineData("Android OS 11 / API-30", true)]
    [InlineData("Android OS 12 / API-31", false)]
    [InlineData("Linux Android OS 11", false)]   // not within the first 16 characters
    [InlineData("Android OS 1", false)]
    public void Android_11_is_read_from_the_first_16_characters(string os, bool eleven) => Assert.Equal(eleven, AdsManager.IsAndroid11For(os));
}

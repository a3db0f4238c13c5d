/*
 * Follows rewarded videos from the button press to the payout, with the test playing the ad
 * network. The first two tests work on the ads manager and its buttons alone; the last two load a
 * mission and click its health and double-reward offers. A press records the button in the
 * manager, the earned event grants what was asked for, and a new video is requested about a second
 * later. Coins are read back through the store's preferences.
 */
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;
using Ironstrike.Game.Tests.Mission;
using static Ironstrike.Game.Tests.Ads.ScriptedAdServer;

namespace Ironstrike.Game.Tests.Ads;

public class RewardedVideoTests
{
    /// <summary>
    /// The button's index sets the pay: 0 gives 1000 coins and 3 gives none, while the 7.5 gems the
    /// network reports reach the log and not the balance.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(3, 0)]   // no such reward: the video plays and nothing is granted
    public void A_watched_video_pays_the_button_that_asked_last_whatever_the_network_says_it_is_worth(int index, int coins)
    {
        using var host = AdsHost.Start(out var server);
        var manager = AdsHost.Started(host);
        var video = server.Last<RewardedAd>();
        var first = AdsHost.Button(host, 3, "A");
        first.ShowRewardedVideo();   // nothing loaded yet: recorded, nothing shown
        Assert.Empty(server.Shows);
        Fill(video);
        host.Step();
        Assert.True(manager.rewardBasedVideoAvailable1);

        var last = AdsHost.Button(host, index, "B");
        last.ShowRewardedVideo();
        // In the first row button A has index 3, which pays nothing, so the 1000 coins can come
        // only from B having replaced it.
        Assert.Same(last, manager._admobRewardedVideo);
        Assert.Same(video, Assert.Single(server.Shows));
        // The three events are delivered together and taken up by the one step below, reward
        // before close.
        Open(video);
        Earn(video, "gems", 7.5);
        Close(video);
        host.Step();

        Assert.Equal(coins, Preferences.For(host.Runtime.Store).Score);
        Assert.True(host.Log.Contains("HandleRewardedAdRewarded event received for 7.5 gems"));
        Assert.True(host.Log.Contains("HandleRewardedAdClosed event received"));
        // The next video is asked for a second of real time after the reward.
        host.RunFor(0.9f);
        Assert.Single(server.LoadsOf<RewardedAd>());
        // 0.9 s and 0.2 s make 1.1 s, just past the one-second wait.
        host.RunFor(0.2f);
        Assert.Equal(2, server.LoadsOf<RewardedAd>().Count);
    }

    [Theory]
    [InlineData(false)]   // closed before the end
    [InlineData(true)]    // failed to load: no retry
    public void A_video_closed_early_or_never_loaded_pays_nothing_and_no_other_comes_this_run(bool failedLoad)
    {
        using var host = AdsHost.Start(out var server);
        var manager = AdsHost.Started(host);
        var video = server.Last<RewardedAd>();
        var button = AdsHost.Button(host, 0);
        if (failedLoad)
        {
            Fail(video, "No fill.");
            host.Step();
            Assert.True(host.Log.Contains("HandleRewardedAdFailedToLoad event received with message: Code: 3, Message: No fill."));
            button.ShowRewardedVideo();
            Assert.Empty(server.Shows);
        }
        else
        {
            Fill(video);
            host.Step();
            button.ShowRewardedVideo();
            Open(video);
            Close(video);
            host.Step();
            // The flag still says loaded, but the used-up video shows nothing.
            button.ShowRewardedVideo();
            Assert.Single(server.Shows);
        }

        // The wait for the next video starts from a reward, and neither row earns one; ten seconds
        // would be ample for the one-second delay.
        host.RunFor(10f);
        Assert.Equal(0, Preferences.For(host.Runtime.Store).Score);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
        Assert.Single(server.LoadsOf<RewardedAd>());
    }

    [Fact]
    public void The_health_video_refills_the_player_and_resumes_play_and_the_next_video_comes_on_real_time()
    {
        var server = new ScriptedAdServer();
        using var host = MissionHost.Start(GameMode.Solo, 0, r => r.SetService<IAdServer>(server));
        // The manager lives in the persistent scene, so it and its video outlast the mission load
        // below.
        var manager = host.Runtime.PersistentScene.Create("Ads").AddComponent<AdsManager>();
        host.RunFor(4f);
        Fill(server.Last<RewardedAd>());
        var gm = MissionHost.Load(host);
        var fps = gm.player!.GetComponent<Engine.Kits.Fps.FpsPlayer>()!;
        // Puts the player below the maximum, or the refill check could pass without a refill.
        fps.hitPoints = 3f;

        gm.ShowHealthPanel();
        host.Step();
        // The offer stops game time, so the return to 1 after the video shows that play resumed.
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        var offer = Engine.UI.UiTestDriver.FindButton(host.Scene, "HealthVideoBtn")!;
        Assert.True(offer.GetComponent<VideoOfferButton>()!.VideoReady);
        Engine.UI.UiTestDriver.Click(host, offer);
        var video = Assert.Single(server.Shows);
        Open(video);
        Earn(video);
        Close(video);
        host.Step();

        Assert.Equal(fps.maximumHitPoints, fps.hitPoints);
        Assert.False(gm.healthUpPanel!.activeSelf);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        host.RunFor(1.1f);
        Assert.Equal(2, server.LoadsOf<RewardedAd>().Count);
        // The manager must hold the newly requested video, not the used one.
        Assert.Same(manager.rewardedAd, server.Last<RewardedAd>());
    }

    [Fact]
    public void The_double_reward_video_doubles_the_panels_reward_and_pays_the_doubled_amount()
    {
        var server = new ScriptedAdServer();
        using var host = MissionHost.Start(GameMode.Solo, 0, r => r.SetService<IAdServer>(server));
        host.Runtime.PersistentScene.Create("Ads").AddComponent<AdsManager>();
        host.RunFor(4f);
        Fill(server.Last<RewardedAd>());
        var gm = MissionHost.Load(host);
        // Three kills pay 300. The video then adds the doubled 600 without taking back the first
        // payment, so the balance ends at 900 while the panel reads 600.
        gm.kill = 3;
        gm.LevelComplete();
        host.Step();
        int paid = Preferences.For(host.Runtime.Store).Score;
        Assert.Equal(300, paid);

        Engine.UI.UiTestDriver.Click(host, "DoubleRewardBtn");
        var video = Assert.Single(server.Shows);
        Open(video);
        Earn(video);
        Close(video);
        host.Step();

        Assert.Equal(paid + 2 * paid, Preferences.For(host.Runtime.Store).Score);
        Assert.Equal("600", gm.completeScores!.text);
        Assert.True(gm.CongratxPanel!.activeSelf);
    }
}

/*
 * Plays one ad of each format from start to finish and checks which thread each handler runs on.
 * The network raises its callbacks on a worker thread, while the manager's handlers must write
 * their log lines on the main one. A log sink records the thread of every line, and a direct event
 * subscription records where the network raises the event. The ads are shown in sequence, each
 * awaited through RunUntil, and the recorded lines are examined only after the last one has
 * closed.
 */
using System.Collections.Concurrent;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Ads;

public class AdThreadTests
{
    /// <summary>What the manager's and the controllers' handlers write, one line per handler that writes.</summary>
    static readonly string[] HandlerLines =
    [
        "App Open Shown", "Displayed app open ad", "Recorded ad impression", "Closed app open ad",
        "HandleAdOpened event received", "HandleAdClosed event received",
        "HandleRewardedAdOpening event received", "HandleRewardedAdRewarded event received for 1 Reward",
        "HandleRewardedAdClosed event received", "HandleAdOpened 2 event received", "HandleAdClosed 2 event received",
    ];

    /// <summary>Steps frames until the condition holds; between frames it lets the network's thread catch up, since frames here run far faster than real time.</summary>
    static bool RunUntil(HeadlessHost host, HouseAdNetwork network, Func<bool> condition, float seconds)
    {
        // The limit counts game time, one frame per pass, not real time. The condition is tested
        // before each step and once more after the last, so a result from the final frame still
        // counts.
        for (float t = 0f; t < seconds; t += host.FrameTime)
        {
            if (condition())
                return true;
            host.Step();
            network.WaitForCallbacks(TimeSpan.FromSeconds(2));
        }
        return condition();
    }

    [Fact]
    public void Every_handler_of_every_format_runs_on_the_main_thread_though_the_network_calls_back_on_its_own_and_none_is_lost()
    {
        // Lines may be written from the worker and the main thread at once, hence the concurrent
        // queue. The sink notes the thread at the moment of writing.
        var lines = new ConcurrentQueue<(int thread, string line)>();
        // Filled in by Setup while the host starts, which is why later uses assert that it is not
        // null.
        HouseAdNetwork? network = null;
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = r =>
            {
                GameScenes.Install(r);
                network = HouseAds.Install(r, new AdNetworkSettings { LatencyMin = 0f, LatencyMax = 0f, CloseDelaySeconds = 0.5f, VideoSeconds = 1f });
                // Callbacks at the worker's own pace, as on the desktop: they may land any frame.
                network.Lockstep = false;
                r.Log.AddSink((_, line) => lines.Enqueue((Environment.CurrentManagedThreadId, line)));
            },
        });
        // The host is stepped from the test's own thread, so this id stands for the main thread.
        int main = Environment.CurrentManagedThreadId;
        var go = host.Scene.Create("AdsManager");
        var manager = go.AddComponent<AdsManager>();
        go.AddComponent<AppOpenAd1>();
        var raisedOn = new ConcurrentBag<int>();

        Assert.True(RunUntil(host, network!, () => network!.OnScreen is AppOpenAd, 10f), "the first app-open ad never showed");
        host.RunFor(0.2f);
        network!.CloseFullScreen();

        Assert.True(RunUntil(host, network!, () => manager.InterstitialAvailable1 && manager.rewardBasedVideoAvailable1, 10f), "nothing loaded");
        // Subscribes to the ad itself, past the manager's handlers, to see the raising thread. It
        // has to come before the video is shown, or the opening would be missed.
        manager.rewardedAd!.OnAdOpening += () => raisedOn.Add(Environment.CurrentManagedThreadId);
        manager.ShowInterstitial();
        Assert.True(RunUntil(host, network!, () => network.Screens!.CanClose, 5f));
        network.CloseFullScreen();

        var button = host.Scene.Create("CoinVideo").AddComponent<AdmobRewardedVideo>();
        button.ShowRewardedVideo();
        Assert.True(RunUntil(host, network!, () => network.Screens!.VideoDone, 5f));
        network.CloseFullScreen();
        // The score changes only once the reward has been handled, so waiting for it keeps the
        // banner steps from overtaking the reward.
        Assert.True(RunUntil(host, network!, () => Preferences.For(host.Runtime.Store).Score == 1000, 5f), "the reward never came");

        manager.ShowBanner();
        Assert.True(RunUntil(host, network!, () => manager.bannerAdAvailable && UiTestDriver.FindButton(host, "BannerClick") is not null, 5f));
        UiTestDriver.Click(host, "BannerClick");
        // Closing the clicked banner is the last event of the sequence, so once it is logged the
        // lines can be copied and counted.
        Assert.True(RunUntil(host, network!, () => host.Log.Count("HandleAdClosed 2 event received") == 1, 5f));

        var written = lines.ToArray();
        // The first video and the one asked for after the reward.
        Assert.All(written.Where(l => l.line == "HandleRewardedAdLoaded event received"), l => Assert.Equal(main, l.thread));
        foreach (var expected in HandlerLines)
        {
            // Each format is shown once, so a line must appear exactly once: none means a lost
            // callback, two a handler that ran twice.
            var hits = written.Where(l => l.line == expected).ToArray();
            Assert.True(hits.Length == 1, $"'{expected}' written {hits.Length} times");
            Assert.Equal(main, hits[0].thread);
        }
        // Assert.All passes on an empty collection, so the list has to be shown non-empty first.
        Assert.NotEmpty(raisedOn);
        Assert.All(raisedOn, t => Assert.Equal(network.WorkerThreadId, t));
        // Without this, a network calling back on the main thread would satisfy all the thread
        // checks above.
        Assert.NotEqual(main, network.WorkerThreadId);
    }
}

/*
 * Stages app-open ads against a scripted server that answers nothing until the test delivers an
 * event. Deliveries are followed by a host step, because the game takes them up on its main
 * thread. The server's load and show lists tell what the game asked for, and the log tells how it
 * reacted. One test follows an ad from load to close and its replacement back to the foreground;
 * the other takes the two failure paths.
 */
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Game.Ads;
using static Ironstrike.Game.Tests.Ads.ScriptedAdServer;

namespace Ironstrike.Game.Tests.Ads;

public class AppOpenAdTests
{
    [Theory]
    [InlineData(3.9, true, true)]
    [InlineData(4.0, true, false)]    // 4 hours old: neither shown nor replaced
    [InlineData(1.0, false, false)]   // no scene object listens to the foreground
    public void The_first_app_open_ad_shows_at_once_and_later_ones_on_return_to_the_foreground_within_4_hours(double hours, bool listener,
        bool shownOnReturn)
    {
        using var host = AdsHost.Start(out var server);
        var go = host.Scene.Create("AdsManager");
        go.AddComponent<AdsManager>();
        // The first ad must show in the row without this component too, so its show does not
        // depend on the foreground listener.
        if (listener)
            go.AddComponent<AppOpenAd1>();
        host.Step();

        var first = server.Last<AppOpenAd>();
        Fill(first);
        host.Step();
        Assert.True(host.Log.Contains("App Open Shown"));
        Assert.Same(first, Assert.Single(server.Shows));
        first.Deliver(new AdEvent(AdEventKind.Opening));
        first.Deliver(new AdEvent(AdEventKind.Impression));
        first.Deliver(new AdEvent(AdEventKind.Paid, Value: new AdValue("USD", 1234L)));
        host.Step();
        Assert.True(AppOpenAd1.Instance!.isShowingAd);
        Assert.True(host.Log.Contains("Displayed app open ad"));
        Assert.True(host.Log.Contains("Recorded ad impression"));
        Assert.True(host.Log.Contains("Received paid event. (currency: USD, value: 1234"));

        // Coming back while it is on screen shows nothing new.
        host.Runtime.SetApplicationPaused(true);
        host.Runtime.SetApplicationPaused(false);
        Assert.Single(server.Shows);

        Close(first);
        host.Step();
        Assert.True(host.Log.Contains("Closed app open ad"));
        var second = server.Last<AppOpenAd>();
        // Closing asks for a replacement; without that request Last would return the first ad
        // again.
        Assert.NotSame(first, second);
        Fill(second);
        host.Step();
        Assert.Single(server.Shows);   // a later one waits for the foreground
        Assert.Equal(1, host.Log.Count("App Open Shown"));

        // The age limit is exclusive: at 3.9 hours the show count becomes 2, at exactly 4.0 it
        // stays 1.
        host.Clock.Advance(TimeSpan.FromHours(hours));
        host.Runtime.SetApplicationPaused(true);
        host.Runtime.SetApplicationPaused(false);
        Assert.Equal(shownOnReturn ? 2 : 1, server.Shows.Count);
        // No row reaches a third load: a 4-hour-old ad is not replaced, and one shown here has not
        // been closed yet.
        Assert.Equal(2, server.LoadsOf<AppOpenAd>().Count);
    }

    [Fact]
    public void A_failed_load_or_presentation_is_logged_and_only_a_presentation_failure_loads_again()
    {
        using var host = AdsHost.Start(out var server);
        var go = host.Scene.Create("AdsManager");
        go.AddComponent<AdsManager>();
        go.AddComponent<AppOpenAd1>();
        host.Step();

        var first = server.Last<AppOpenAd>();
        Fill(first);
        host.Step();
        first.Deliver(new AdEvent(AdEventKind.FailedToShow, new AdError(AdError.InternalError, "busy")));
        host.Step();
        Assert.True(host.Log.Contains("Failed to present the ad (reason: busy)"));
        Assert.Null(AppOpenAd1.Instance!.ad);

        var second = server.Last<AppOpenAd>();
        Fail(second, "No fill.");
        host.Step();
        Assert.True(host.Log.Contains("Failed to load the ad. (reason: No fill.)"));
        // Five seconds give a retry time to come. The count stays at 2: the first load and the one
        // after the failed presentation.
        host.RunFor(5f);
        Assert.Equal(2, server.LoadsOf<AppOpenAd>().Count);
    }
}

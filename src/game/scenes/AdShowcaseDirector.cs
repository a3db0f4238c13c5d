/*
 * Plays a fixed timetable of ads. Start fetches the house network and tunes it, or leaves network
 * null when another server is in use, which turns Update into a no-op. Update works out the wanted
 * step from accumulated unscaled time; on a change it closes the full-screen ad still showing and
 * asks Next for a new one, which waits in pending until it has loaded and can be shown.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// Drives the ad showcase on real time: a top banner at once, then every <see cref="StepSeconds"/> the
/// next full-screen format (interstitial, rewarded video, app-open, test-unit interstitial), closing
/// the one before as a player would. Loads answer at once and always fill here.
/// </summary>
public sealed class AdShowcaseDirector : Behaviour
{
    public const float StepSeconds = 7f;

    public Text? status;

    static readonly string[] Steps = ["Interstitial", "Rewarded video", "App-open ad", "Interstitial (test unit)", "Banner and native ad"];

    HouseAdNetwork? network;
    BannerView? banner;
    AdObject? pending;
    /// <summary>
    /// -1 matches no step, so the first computed step, 0, counts as a change.
    /// </summary>
    int step = -1;
    float clock;

    protected override void Start()
    {
        HouseAds.Of(runtime);
        network = runtime.GetService<HouseAdNetwork>();
        if (network is null)
        {
            Log.Warning("AdShowcase: the game's ad server is not the house network; nothing to show");
            return;
        }
        network.Settings.LatencyMin = 0f;
        network.Settings.LatencyMax = 0f;
        network.Settings.FailToShowRate = 0f;
        network.Settings.SetFillRate(1f);
        banner = new BannerView(network, "house/ironstrike/banner", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
    }

    protected override void Update()
    {
        if (network is null)
            return;
        clock += Time.unscaledDeltaTime;
        // Steps change at 0.5, 7.5, 14.5, 21.5 and 28.5 seconds, and the clamp then holds the last
        // one. At 15 seconds, 14.5 / 7 truncates to 2, the app-open ad.
        int want = Math.Min(Steps.Length - 1, (int)((clock - 0.5f) / StepSeconds));
        // The 0.5 test is needed because a small negative quotient also truncates to 0.
        if (clock >= 0.5f && want != step)
        {
            step = want;
            if (network.OnScreen is not null)
                network.CloseFullScreen();
            pending = Next(step);
            if (status is not null)
                status.text = Steps[step];
        }
        // Show once loaded; the load answers on the network's thread a frame or two later.
        switch (pending)
        {
            case InterstitialAd i when i.IsLoaded():
                i.Show();
                pending = null;
                break;
            case RewardedAd r when r.IsLoaded():
                r.Show();
                pending = null;
                break;
            case AppOpenAd a when a.State == AdLoadState.Loaded:
                a.Show();
                pending = null;
                break;
        }
    }

    AdObject? Next(int at)
    {
        switch (at)
        {
            case 0:
            case 3:
            {
                var ad = new InterstitialAd(network!, at == 3 ? HouseAdUnits.TestInterstitial : "house/ironstrike/interstitial");
                ad.LoadAd(new AdRequest());
                return ad;
            }
            case 1:
            {
                var ad = new RewardedAd(network!, "house/ironstrike/rewarded");
                ad.LoadAd(new AdRequest());
                return ad;
            }
            case 2:
                // Here the ad object comes through the callback, so null is returned now and
                // pending is set later on the main thread, where Update reads it.
                AppOpenAd.Load(network!, AppOpenAd1.AD_UNIT_ID, ScreenOrientation.Portrait, new AdRequest(),
                    (ad, _) => runtime.MainThread.Enqueue(() => pending = ad));
                return null;
            default:
                return null;
        }
    }
}

using Ironstrike.Engine;

namespace Ironstrike.Game.Ads;

/// <summary>
/// The advertising manager's entry points, as the menus and missions call them. No scene creates a
/// manager yet, so <see cref="Instance"/> stays empty and every caller skips its request, exactly as
/// it does on a device where the manager is missing. The house ad network fills this in.
/// </summary>
public sealed class AdsManager : Behaviour
{
    static AdsManager()
    {
        StaticState.Register(static () => Instance = null);
    }

    /// <summary>The manager every caller uses; empty while no scene carries one.</summary>
    public static AdsManager? Instance;

    protected override void Awake() => Instance = this;

    /// <summary>Shows the first loaded interstitial.</summary>
    public void ShowInterstitial() => Log.Info("ads: interstitial requested");

    /// <summary>Replaces any banner by a new top banner.</summary>
    public void ShowBanner() => Log.Info("ads: banner requested");

    /// <summary>Hides both banner views.</summary>
    public void DestroyBannerAd() => Log.Info("ads: banner hidden");
}

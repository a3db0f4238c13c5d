namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>A full-screen advertisement shown between screens; its close button comes after a short wait.</summary>
public sealed class InterstitialAd : EventedAd
{
    public InterstitialAd(IAdServer server, string unitId) : base(server, AdFormat.Interstitial, unitId)
    {
    }

    public bool IsLoaded() => State == AdLoadState.Loaded;

    public void Show() => StartShow();
}

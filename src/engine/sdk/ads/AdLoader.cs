/*
 * Starts native ad loads through the base class, whose Deliver updates the state and then calls
 * Raise here, on the delivering thread, to notify subscribers.
 */
namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>Loads native advertisements for one unit; the game draws them in its own panel.</summary>
public sealed class AdLoader : AdObject
{
    public AdLoader(IAdServer server, string unitId) : base(server, AdFormat.Native, unitId)
    {
    }

    public event Action<NativeAd>? OnNativeAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request) => StartLoad(request);

    protected override void Raise(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                // An event without a creative still gives handlers a default one, while this
                // loader's own Creative stays null.
                OnNativeAdLoaded?.Invoke(new NativeAd(this, e.Creative ?? new HouseCreative()));
                break;
            case AdEventKind.FailedToLoad:
                OnAdFailedToLoad?.Invoke(e.Error!);
                break;
        }
    }
}

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>A full-screen advertisement shown between screens; its close button comes after a short wait.</summary>
public sealed class InterstitialAd : AdObject
{
    public InterstitialAd(IAdServer server, string unitId) : base(server, AdFormat.Interstitial, unitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => StartLoad(request);

    public bool IsLoaded() => State == AdLoadState.Loaded;

    public void Show() => StartShow();

    protected override void Raise(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                OnAdLoaded?.Invoke();
                break;
            case AdEventKind.FailedToLoad:
                OnAdFailedToLoad?.Invoke(e.Error!);
                break;
            case AdEventKind.Opening:
                OnAdOpening?.Invoke();
                break;
            case AdEventKind.Closed:
                OnAdClosed?.Invoke();
                break;
        }
    }
}

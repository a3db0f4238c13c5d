namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// An advertisement object with the four events every loaded-then-shown format raises (loaded,
/// failed to load, opening, closed). A format with more events raises them in <see cref="RaiseMore"/>.
/// </summary>
public abstract class EventedAd : AdObject
{
    protected EventedAd(IAdServer server, AdFormat format, string unitId) : base(server, format, unitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => StartLoad(request);

    protected sealed override void Raise(AdEvent e)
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
            default:
                RaiseMore(e);
                break;
        }
    }

    /// <summary>Raises a format's own event beyond the four shared ones.</summary>
    protected virtual void RaiseMore(AdEvent e)
    {
    }
}

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>A video the player chooses to watch; watched to the end it earns a reward, closed early it earns nothing.</summary>
public sealed class RewardedAd : AdObject
{
    public RewardedAd(IAdServer server, string unitId) : base(server, AdFormat.Rewarded, unitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<AdError>? OnAdFailedToShow;

    public event Action<Reward>? OnUserEarnedReward;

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
            case AdEventKind.FailedToShow:
                OnAdFailedToShow?.Invoke(e.Error!);
                break;
            case AdEventKind.EarnedReward:
                OnUserEarnedReward?.Invoke(e.Reward!);
                break;
            case AdEventKind.Closed:
                OnAdClosed?.Invoke();
                break;
        }
    }
}

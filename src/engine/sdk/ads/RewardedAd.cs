namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>A video the player chooses to watch; watched to the end it earns a reward, closed early it earns nothing.</summary>
public sealed class RewardedAd : EventedAd
{
    public RewardedAd(IAdServer server, string unitId) : base(server, AdFormat.Rewarded, unitId)
    {
    }

    public event Action<AdError>? OnAdFailedToShow;

    public event Action<Reward>? OnUserEarnedReward;

    public bool IsLoaded() => State == AdLoadState.Loaded;

    public void Show() => StartShow();

    protected override void RaiseMore(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.FailedToShow:
                OnAdFailedToShow?.Invoke(e.Error!);
                break;
            case AdEventKind.EarnedReward:
                OnUserEarnedReward?.Invoke(e.Reward!);
                break;
        }
    }
}

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>A rewarded advertisement shown between screens; the reward goes to the action given at show time.</summary>
public sealed class RewardedInterstitialAd : AdObject
{
    Action<RewardedInterstitialAd?, AdError?>? completion;
    Action<Reward>? onReward;

    RewardedInterstitialAd(IAdServer server, string unitId) : base(server, AdFormat.Rewarded, unitId)
    {
    }

    /// <summary>Loads one; <paramref name="completion"/> is called once, on the server's thread, with the ad or the error.</summary>
    public static void Load(IAdServer server, string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> completion)
    {
        var ad = new RewardedInterstitialAd(server, unitId) { completion = completion };
        ad.StartLoad(request);
    }

    public void Show(Action<Reward> userEarnedReward)
    {
        onReward = userEarnedReward;
        StartShow();
    }

    protected override void Raise(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                Interlocked.Exchange(ref completion, null)?.Invoke(this, null);
                break;
            case AdEventKind.FailedToLoad:
                Interlocked.Exchange(ref completion, null)?.Invoke(null, e.Error);
                break;
            case AdEventKind.EarnedReward:
                onReward?.Invoke(e.Reward!);
                break;
        }
    }
}

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>What a server tells an advertisement.</summary>
public enum AdEventKind
{
    Loaded,
    FailedToLoad,
    Opening,
    FailedToShow,
    EarnedReward,
    Impression,
    Paid,
    Closed,
}

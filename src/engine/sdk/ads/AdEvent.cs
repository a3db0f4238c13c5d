namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>One event for an advertisement, with the payload its kind carries.</summary>
public readonly record struct AdEvent(AdEventKind Kind, AdError? Error = null, Reward? Reward = null, AdValue? Value = null,
    HouseCreative? Creative = null);

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>The kinds of advertisement the network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    AppOpen,
    Native,
}

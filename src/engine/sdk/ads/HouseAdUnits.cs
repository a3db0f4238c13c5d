namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>The network's published test units, one per format. Any other unit serves live house ads.</summary>
public static class HouseAdUnits
{
    public const string TestPrefix = "house-test/";
    public const string TestBanner = TestPrefix + "banner";
    public const string TestInterstitial = TestPrefix + "interstitial";
    public const string TestRewarded = TestPrefix + "rewarded";
    public const string TestAppOpen = TestPrefix + "app-open";
    public const string TestNative = TestPrefix + "native";

    public static bool IsTest(string? unitId) => unitId is not null && unitId.StartsWith(TestPrefix, StringComparison.Ordinal);
}

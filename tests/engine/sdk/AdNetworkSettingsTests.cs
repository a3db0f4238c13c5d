/*
 * Checks how the ad network's settings are read from JSON, first as text through Parse and then
 * from a data folder through Load. Both take a log, and the tests read it as closely as the
 * values: a bad entry must leave a warning, while a good or missing file must leave none. The
 * folder is made only by the test that writes a file, and Dispose removes it afterwards.
 */
using Ironstrike.Engine.Sdk.Ads;

namespace Ironstrike.Engine.Tests.Sdk;

public sealed class AdNetworkSettingsTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder. The GUID keeps test instances that run side by
    /// side out of each other's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "ironstrike-ads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A single number stands for the whole group: fillRate 0 sets both formats to 0, and latency 3
    /// sets min and max to 3. An object sets its members one by one.
    /// </summary>
    [Theory]
    [InlineData("""{ "fillRate": 0 }""", 0f, 0f, 0.4f, 1.6f, 0)]
    [InlineData("""{ "fillRate": { "rewarded": 0.5, "flyer": 1 } }""", 1f, 0.5f, 0.4f, 1.6f, 1)]   // an unknown format is named and skipped
    [InlineData("""{ "fillRate": 2, "latency": 3 }""", 1f, 1f, 3f, 3f, 1)]                         // out of range: kept at the default
    [InlineData("""{ "latency": { "min": 2, "max": 1 } }""", 1f, 1f, 2f, 2f, 1)]                  // max below min: both the min
    [InlineData("""{ "fillRate": 0, """, 1f, 1f, 0.4f, 1.6f, 1)]                                  // damaged: all defaults
    [InlineData("""[1, 2]""", 1f, 1f, 0.4f, 1.6f, 1)]
    [InlineData("""{ "colour": "red" }""", 1f, 1f, 0.4f, 1.6f, 1)]
    public void A_file_sets_what_it_names_and_anything_unreadable_is_logged_and_left_at_its_default(string json, float interstitialFill,
        float rewardedFill, float latencyMin, float latencyMax, int warnings)
    {
        var log = new Log();
        var s = AdNetworkSettings.Parse(json, log);

        Assert.Equal(interstitialFill, s.FillRate(AdFormat.Interstitial));
        Assert.Equal(rewardedFill, s.FillRate(AdFormat.Rewarded));
        Assert.Equal(latencyMin, s.LatencyMin);
        Assert.Equal(latencyMax, s.LatencyMax);
        Assert.Equal(warnings, log.Lines.Count(l => l.Contains("ads.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_data_folders_file_is_read_and_a_missing_one_gives_the_defaults_silently()
    {
        // Load runs before the folder exists, so this order matters: creating it first would no
        // longer cover a missing folder.
        var log = new Log();
        var none = AdNetworkSettings.Load(folder, log);
        Assert.Equal(15f, none.VideoSeconds);
        Assert.Empty(log.Lines);

        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, AdNetworkSettings.FileName),
            """{ "videoSeconds": 30, "closeDelaySeconds": 2, "failToShowRate": 0.25, "seed": 7, "testMode": true, "units": { "bannerId": "house/own/banner" } }""");
        var s = AdNetworkSettings.Load(folder, log);
        Assert.Equal(30f, s.VideoSeconds);
        Assert.Equal(2f, s.CloseDelaySeconds);
        Assert.Equal(0.25f, s.FailToShowRate);
        Assert.Equal(7, s.Seed);
        Assert.True(s.TestMode);
        Assert.Equal("house/own/banner", s.Units["bannerId"]);
        Assert.Empty(log.Lines);
    }
}

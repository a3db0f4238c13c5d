using System.Globalization;
using System.Text.Json;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// How the house network behaves, so that a tester can reach every path a real network takes: fill
/// rate per format, load latency, the share of shows that fail, video length, the wait before an
/// interstitial's close button, and a seed. Defaults live here; <see cref="FileName"/> in the data
/// folder may override any of them. A damaged file, or a value out of range, is logged and ignored.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string FileName = "ads.json";

    readonly float[] fill = [1f, 1f, 1f, 1f, 1f];

    /// <summary>Shortest and longest time a load takes, in seconds of the host's clock.</summary>
    public float LatencyMin { get; set; } = 0.4f;

    public float LatencyMax { get; set; } = 1.6f;

    /// <summary>Share (0..1) of shows that fail to open.</summary>
    public float FailToShowRate { get; set; }

    /// <summary>Length of a rewarded video in seconds (real time).</summary>
    public float VideoSeconds { get; set; } = 15f;

    /// <summary>Seconds (real time) before an interstitial can be closed.</summary>
    public float CloseDelaySeconds { get; set; } = 5f;

    /// <summary>Seed of the network's own random; null takes one from the game's.</summary>
    public int? Seed { get; set; }

    /// <summary>The game should ask for the network's test units (its ads then say "Test ad").</summary>
    public bool TestMode { get; set; }

    /// <summary>Unit identifiers the game should use instead of its own defaults, by setting name.</summary>
    public Dictionary<string, string> Units { get; } = new(StringComparer.Ordinal);

    /// <summary>Share (0..1) of loads of a format that are filled.</summary>
    public float FillRate(AdFormat format) => fill[(int)format];

    public void SetFillRate(AdFormat format, float rate) => fill[(int)format] = Math.Clamp(rate, 0f, 1f);

    public void SetFillRate(float rate)
    {
        foreach (var f in Enum.GetValues<AdFormat>())
            SetFillRate(f, rate);
    }

    /// <summary>Longest file read; anything bigger is not a settings file.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Reads the data folder's file through the file layer; a missing file gives the defaults silently.</summary>
    public static AdNetworkSettings Load(string? dataFolder, Log log, DataFiles? files = null)
    {
        if (string.IsNullOrWhiteSpace(dataFolder))
            return new AdNetworkSettings();
        var path = Path.Combine(dataFolder, FileName);
        var read = (files ?? DataFiles.Real).ReadText(path, MaxFileBytes, out string text);
        if (read.Problem == FileProblem.Missing)
            return new AdNetworkSettings();
        if (!read.Ok)
        {
            log.Warning($"ads: {FileName} could not be read ({read.Reason}); the network keeps its defaults");
            return new AdNetworkSettings();
        }
        return Parse(text, log);
    }

    /// <summary>The settings a file's text gives; anything unreadable is logged and left at its default.</summary>
    public static AdNetworkSettings Parse(string? text, Log log)
    {
        var s = new AdNetworkSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text ?? "", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            log.Warning($"ads: {FileName} is damaged ({ex.Message}); the network keeps its defaults");
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"ads: {FileName} does not hold an object; the network keeps its defaults");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                s.Apply(p, log);
        }
        if (s.LatencyMax < s.LatencyMin)
        {
            log.Warning($"ads: {FileName} latency max is below its min; both are taken as {s.LatencyMin.ToString(CultureInfo.InvariantCulture)}");
            s.LatencyMax = s.LatencyMin;
        }
        return s;
    }

    void Apply(JsonProperty p, Log log)
    {
        switch (p.Name)
        {
            case "fillRate":
                if (p.Value.ValueKind == JsonValueKind.Object)
                {
                    foreach (var f in p.Value.EnumerateObject())
                    {
                        if (!TryFormat(f.Name, out var format))
                            log.Warning($"ads: {FileName} fillRate has no format '{f.Name}'; ignored");
                        else if (Fraction(f.Value, "fillRate." + f.Name, log) is float r)
                            SetFillRate(format, r);
                    }
                }
                else if (Fraction(p.Value, "fillRate", log) is float all)
                {
                    SetFillRate(all);
                }
                break;
            case "latency":
                if (p.Value.ValueKind == JsonValueKind.Object)
                {
                    foreach (var l in p.Value.EnumerateObject())
                    {
                        var v = Seconds(l.Value, "latency." + l.Name, log);
                        if (v is null)
                            continue;
                        if (l.Name == "min")
                            LatencyMin = v.Value;
                        else if (l.Name == "max")
                            LatencyMax = v.Value;
                        else
                            log.Warning($"ads: {FileName} latency has no '{l.Name}'; ignored");
                    }
                }
                else if (Seconds(p.Value, "latency", log) is float both)
                {
                    LatencyMin = both;
                    LatencyMax = both;
                }
                break;
            case "failToShowRate":
                if (Fraction(p.Value, p.Name, log) is float fs)
                    FailToShowRate = fs;
                break;
            case "videoSeconds":
                if (Seconds(p.Value, p.Name, log) is float vs && vs > 0f)
                    VideoSeconds = vs;
                break;
            case "closeDelaySeconds":
                if (Seconds(p.Value, p.Name, log) is float cd)
                    CloseDelaySeconds = cd;
                break;
            case "seed":
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int seed))
                    Seed = seed;
                else
                    log.Warning($"ads: {FileName} seed is not a whole number; ignored");
                break;
            case "testMode":
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    TestMode = p.Value.GetBoolean();
                else
                    log.Warning($"ads: {FileName} testMode is not true or false; ignored");
                break;
            case "units":
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    log.Warning($"ads: {FileName} units is not an object; ignored");
                    break;
                }
                foreach (var u in p.Value.EnumerateObject())
                {
                    if (u.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(u.Value.GetString()))
                        Units[u.Name] = u.Value.GetString()!;
                    else
                        log.Warning($"ads: {FileName} unit '{u.Name}' is not a text; ignored");
                }
                break;
            default:
                log.Warning($"ads: {FileName} has an unknown setting '{p.Name}'; ignored");
                break;
        }
    }

    static bool TryFormat(string name, out AdFormat format)
    {
        foreach (var f in Enum.GetValues<AdFormat>())
        {
            if (string.Equals(f.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                format = f;
                return true;
            }
        }
        format = default;
        return false;
    }

    static float? Fraction(JsonElement v, string name, Log log)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0d && d <= 1d)
            return (float)d;
        log.Warning($"ads: {FileName} {name} must be a number from 0 to 1; ignored");
        return null;
    }

    static float? Seconds(JsonElement v, string name, Log log)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0d && d <= 600d)
            return (float)d;
        log.Warning($"ads: {FileName} {name} must be a number of seconds from 0 to 600; ignored");
        return null;
    }
}

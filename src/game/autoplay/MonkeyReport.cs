using System.Globalization;
using System.Text;

namespace Ironstrike.Game.Autoplay;

/// <summary>What one monkey run did and found, written as one JSON line.</summary>
public sealed class MonkeyReport
{
    public int seed;
    public long frames;
    public double simulatedSeconds;
    public int clicks;

    /// <summary>Clicks that were aimed at a control that could be pressed at that moment.</summary>
    public int controlClicks;
    public int keyTaps;

    /// <summary>Every scene that was active at some frame, in the order first seen.</summary>
    public List<string> scenesSeen = new();

    /// <summary>The scenes of the build list the run started a segment in.</summary>
    public List<string> scenesStarted = new();

    /// <summary>Broken invariants, with the frame and scene they broke in (the first few of each kind).</summary>
    public List<string> violations = new();

    public int highestCoins;

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"seed\":").Append(seed.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"frames\":").Append(frames.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"simulatedSeconds\":").Append(simulatedSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        sb.Append(",\"clicks\":").Append(clicks.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"controlClicks\":").Append(controlClicks.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"keyTaps\":").Append(keyTaps.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"highestCoins\":").Append(highestCoins.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"scenesSeen\":").Append(scenesSeen.Count.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"violations\":[");
        for (int i = 0; i < violations.Count; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append('"').Append(violations[i].Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)).Append('"');
        }
        sb.Append("]}");
        return sb.ToString();
    }
}

using System.Globalization;
using System.Text;

namespace Ironstrike.Game.Autoplay;

/// <summary>What one autoplay run measured, written as one JSON line.</summary>
public sealed class AutoplayReport
{
    public string scene = "";
    public int mode;
    public int level;

    /// <summary>"win", "loss" or "timeout".</summary>
    public string outcome = "timeout";

    public int kills;
    public int headShots;
    public int coinsBefore;
    public int coinsAfter;
    public double simulatedSeconds;
    public double wallSeconds;

    /// <summary>Wall seconds of the first two frames: the scene's build and its first frame (the navigation grid).</summary>
    public double loadWallSeconds;
    public long frames;

    /// <summary>Managed bytes allocated per frame after the warm-up; -1 when the run was too short to tell.</summary>
    public double bytesPerFrame = -1;

    /// <summary>Simulated seconds per wall second.</summary>
    public double Speed => wallSeconds > 0 ? simulatedSeconds / wallSeconds : 0;

    public string ToJson()
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(256);
        sb.Append("{\"scene\":\"").Append(Escape(scene)).Append('"');
        sb.Append(",\"mode\":").Append(mode.ToString(ci));
        sb.Append(",\"level\":").Append(level.ToString(ci));
        sb.Append(",\"outcome\":\"").Append(outcome).Append('"');
        sb.Append(",\"kills\":").Append(kills.ToString(ci));
        sb.Append(",\"headShots\":").Append(headShots.ToString(ci));
        sb.Append(",\"coinsBefore\":").Append(coinsBefore.ToString(ci));
        sb.Append(",\"coinsAfter\":").Append(coinsAfter.ToString(ci));
        sb.Append(",\"simulatedSeconds\":").Append(simulatedSeconds.ToString("0.###", ci));
        sb.Append(",\"wallSeconds\":").Append(wallSeconds.ToString("0.###", ci));
        sb.Append(",\"loadWallSeconds\":").Append(loadWallSeconds.ToString("0.###", ci));
        sb.Append(",\"frames\":").Append(frames.ToString(ci));
        sb.Append(",\"bytesPerFrame\":").Append(bytesPerFrame.ToString("0.##", ci));
        sb.Append(",\"simulatedPerWallSecond\":").Append(Speed.ToString("0.#", ci));
        sb.Append('}');
        return sb.ToString();
    }

    static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
}

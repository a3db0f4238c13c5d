using System.Globalization;

namespace Ironstrike.Bench;

/// <summary>
/// Bytes a frame as the tables print them: a plain "0" only when not one byte was allocated; any
/// other figure keeps enough digits not to round to zero and carries the total it came from.
/// </summary>
internal static class ByteFigures
{
    public static string PerFrame(long bytes, long frames)
    {
        if (bytes == 0)
            return "0";
        if (frames <= 0)
            return string.Format(CultureInfo.InvariantCulture, "{0} B in no frames", bytes);
        return string.Format(CultureInfo.InvariantCulture, "{0} ({1:N0} B)", PerFrame((double)bytes / frames), bytes);
    }

    /// <summary>An average already divided: "0" only when it is exactly 0, never a small figure rounded down.</summary>
    public static string PerFrame(double perFrame)
    {
        if (perFrame == 0)
            return "0";
        return perFrame >= 10 ? perFrame.ToString("0.#", CultureInfo.InvariantCulture)
            : perFrame >= 0.01 ? perFrame.ToString("0.###", CultureInfo.InvariantCulture)
            : perFrame.ToString("0.######", CultureInfo.InvariantCulture);
    }
}

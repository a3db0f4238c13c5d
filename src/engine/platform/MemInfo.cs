/*
 * Scans the text line by line, lets the first MemTotal line alone decide the result, and converts
 * its amount through bytes to whole megabytes.
 */
using System.Globalization;

namespace Ironstrike.Engine.Platform;

/// <summary>Reads the installed memory from the text of a Linux <c>/proc/meminfo</c>.</summary>
public static class MemInfo
{
    /// <summary>The "MemTotal" line in megabytes, or null when the text has no readable one.</summary>
    public static int? ParseTotalMegabytes(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None admits digits only, so a sign, decimal point or thousands
            // separator gives null.
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long amount))
                return null;
            // An amount without a unit counts as kilobytes; lowercasing lets "kB" match below.
            string unit = parts.Length > 1 ? parts[1].ToLowerInvariant() : "kb";
            long bytes = unit switch
            {
                "kb" => amount * 1024L,
                "mb" => amount * 1024L * 1024L,
                "gb" => amount * 1024L * 1024L * 1024L,
                "b" => amount,
                _ => -1,
            };
            if (bytes < 0)
                return null;
            // Division drops the remainder, so 16384256 kB gives 16000; the cap keeps the cast
            // within int.
            return (int)Math.Min(int.MaxValue, bytes / (1024L * 1024L));
        }
        return null;
    }
}

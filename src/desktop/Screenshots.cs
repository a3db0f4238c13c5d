using System.Globalization;
using Ironstrike.Engine;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// Saves what is on screen as PNG. The screen is read back before the frame is presented, and
/// written to the full path given: raylib's own screenshot call would drop the folder.
/// </summary>
public static class Screenshots
{
    public const string Folder = "screenshots";

    /// <summary>Writes the frame being drawn; call after everything is drawn and before it is presented.</summary>
    public static bool Save(string path, Log log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
                log.Info($"Screenshot saved to {full}");
            else
                log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot could not be written to '{path}': {ex.Message}");
            return false;
        }
    }

    /// <summary>A new file name in the data folder's screenshot folder, never one that exists.</summary>
    public static string NextPath(string dataFolder, DateTime localNow)
    {
        string dir = Path.Combine(dataFolder, Folder);
        string stem = "ironstrike-" + localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, stem + ".png");
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(dir, $"{stem}-{n}.png");
        return path;
    }
}

using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Storage;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// Saves what is on screen as PNG. The screen is read back before the frame is presented, encoded in
/// memory and written whole through the file layer, so a full disk leaves no cut-off picture and the
/// log says why nothing was saved. (raylib's own F12 capture is never used: see <see cref="DesktopHost"/>.)
/// </summary>
public static unsafe class Screenshots
{
    public const string Folder = "screenshots";

    /// <summary>Writes the frame being drawn; call after everything is drawn and before it is presented.</summary>
    public static FileResult Save(string path, Log log, DataFiles? files = null)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            var bad = FileResult.Fail(FileProblem.Failed, "not a usable path: " + ex.Message);
            log.Error($"Screenshot could not be written to '{path}': {bad.Reason}");
            return bad;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[]? png = Encode(image);
        Raylib.UnloadImage(image);
        var result = png is null
            ? FileResult.Fail(FileProblem.Failed, "the picture could not be encoded as PNG")
            : Write(full, png, files ?? DataFiles.Real);
        if (result.Ok)
            log.Info($"Screenshot saved to {full}");
        else
            log.Error($"Screenshot could not be written to {full}: {result.Reason}");
        return result;
    }

    /// <summary>Writes encoded picture bytes as one whole file; the part that needs no window.</summary>
    public static FileResult Write(string fullPath, ReadOnlySpan<byte> png, DataFiles files) => files.WriteAtomically(fullPath, png);

    static byte[]? Encode(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null || size <= 0)
            return null;
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        Raylib.MemFree(data);
        return bytes;
    }

    /// <summary>A new file name in the data folder's screenshot folder, never one that exists.</summary>
    public static string NextPath(string dataFolder, DateTime localNow, DataFiles? files = null)
    {
        files ??= DataFiles.Real;
        string dir = Path.Combine(dataFolder, Folder);
        string stem = "ironstrike-" + localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, stem + ".png");
        for (int n = 2; files.Inspect(path).Problem != FileProblem.Missing; n++)
            path = Path.Combine(dir, $"{stem}-{n}.png");
        return path;
    }
}

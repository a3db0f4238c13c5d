using System.Text.Json;
using Ironstrike.Engine;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Desktop;

/// <summary>
/// The window and view settings of <c>settings.json</c> in the data folder. The game never writes
/// the file; the player may. A missing file means defaults; a damaged one is logged and ignored.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    public int FpsCap = 60;
    public bool Vsync = true;
    public bool InvertY;
    public float FieldOfView = 60f;

    /// <summary>A settings file is a few hundred bytes; anything far larger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads the settings file of a data folder through the file layer (a regular file of at most
    /// <see cref="MaxFileBytes"/>; a link, FIFO or device is not read); never throws.
    /// </summary>
    public static DesktopSettings Load(string? dataFolder, Log log, DataFiles? files = null)
    {
        var s = new DesktopSettings();
        if (dataFolder is null)
            return s;
        string path = Path.Combine(dataFolder, FileName);
        var read = (files ?? DataFiles.Real).ReadText(path, MaxFileBytes, out string text);
        if (read.Problem == FileProblem.Missing)
            return s;
        if (!read.Ok)
        {
            log.Warning($"Settings file '{path}' could not be read ({read.Reason}); using defaults");
            return s;
        }
        return Parse(text, path, log);
    }

    /// <summary>Reads settings from JSON text; unknown keys are ignored, bad values are logged and skipped.</summary>
    public static DesktopSettings Parse(string text, string source, Log log)
    {
        var s = new DesktopSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            log.Warning($"Settings file '{source}' is damaged ({ex.Message}); using defaults");
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Settings file '{source}' does not hold an object; using defaults");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "width":
                        s.Width = Int(p, 320, 7680, s.Width);
                        break;
                    case "height":
                        s.Height = Int(p, 200, 4320, s.Height);
                        break;
                    case "fullscreen":
                        s.Fullscreen = Bool(p, s.Fullscreen);
                        break;
                    case "fpsCap":
                        s.FpsCap = Int(p, 0, 1000, s.FpsCap);
                        break;
                    case "vsync":
                        s.Vsync = Bool(p, s.Vsync);
                        break;
                    case "invertY":
                        s.InvertY = Bool(p, s.InvertY);
                        break;
                    case "fieldOfView":
                        s.FieldOfView = Int(p, 30, 120, (int)s.FieldOfView);
                        break;
                    default:
                        // Other parts of the game keep their own keys in this file.
                        break;
                }
            }
        }
        return s;

        int Int(JsonProperty p, int min, int max, int fallback)
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double d) && d >= min && d <= max)
                return (int)Math.Round(d);
            log.Warning($"Settings file '{source}': '{p.Name}' must be a number from {min} to {max}; kept {fallback}");
            return fallback;
        }

        bool Bool(JsonProperty p, bool fallback)
        {
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return p.Value.GetBoolean();
            log.Warning($"Settings file '{source}': '{p.Name}' must be true or false; kept {(fallback ? "true" : "false")}");
            return fallback;
        }
    }

    /// <summary>Applies the flags of this run on top; nothing is written back.</summary>
    public void Apply(LaunchOptions o)
    {
        if (o.Width is int w)
            Width = w;
        if (o.Height is int h)
            Height = h;
        if (o.Fullscreen is bool f)
            Fullscreen = f;
        if (o.FpsCap is int c)
            FpsCap = c;
        if (o.Vsync is bool v)
            Vsync = v;
    }
}

/*
 * Converts between the text of settings.json and a PlayerSettings. Load fetches the text through
 * DataFiles and hands it to Parse, which starts from the defaults and replaces one value at a time
 * through local helpers; a helper that rejects a value logs it and returns the fallback it was
 * given. Properties that Parse has no case for are collected as raw JSON in a dictionary. The
 * class holds no state between calls, so the caller must carry that dictionary from Load to Save,
 * as SettingsService does, or those properties drop out of the next file. Save builds the complete
 * text with Write before the disk is touched.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Engine.Settings;

/// <summary>
/// Reads and writes <c>settings.json</c>. Reading never throws: a missing file means defaults, a
/// damaged one is logged and ignored (and left as it is), a bad value is logged and skipped while the
/// good ones are kept. Keys this file does not know are kept on writing, for other parts of the game.
/// Reading and writing go through the file layer (<see cref="DataFiles"/>): the file is written whole
/// or not at all.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>A settings file is a few kilobytes; anything far larger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The names Write emits itself. It skips them when it copies the other keys, so a dictionary
    /// that holds "width" cannot put that property in the file twice. A new setting needs an entry
    /// here as well as a case in Parse and a line in Write.
    /// </summary>
    static readonly string[] Known =
    [
        "width", "height", "fullscreen", "vsync", "fpsCap", "masterVolume", "effectsVolume", "fieldOfView", "invertY", "aimSensitivity",
        "crosshairStyle", "crosshairColor", "hudScale", "quality", "showFps", "keys",
    ];

    /// <summary>The settings of a data folder; defaults when there is none.</summary>
    public static PlayerSettings Load(string? path, Log log, DataFiles? files = null) => Load(path, log, out _, files);

    /// <summary>
    /// A null path means there is no file, and null files means the real disk. The dictionary in
    /// others is empty whenever the result is plain defaults from a missing or unreadable file.
    /// </summary>
    public static PlayerSettings Load(string? path, Log log, out Dictionary<string, string> others, DataFiles? files = null)
    {
        others = new Dictionary<string, string>(StringComparer.Ordinal);
        if (path is null)
            return new PlayerSettings();
        // Through the file layer: a regular file of a few kilobytes; a link, FIFO or device is not read.
        var read = (files ?? DataFiles.Real).ReadText(path, MaxFileBytes, out string text);
        // Tested before the general failure because a missing file is normal on a first start and
        // deserves no warning.
        if (read.Problem == FileProblem.Missing)
            return new PlayerSettings();
        if (!read.Ok)
        {
            log.Warning($"Settings file '{path}' could not be read ({read.Reason}); using defaults");
            return new PlayerSettings();
        }
        return Parse(text, path, log, others);
    }

    /// <summary>Reads settings from JSON text; see the class notes for what happens to bad input.</summary>
    public static PlayerSettings Parse(string text, string source, Log log, Dictionary<string, string>? others = null)
    {
        // The defaults double as fallbacks: each case passes the present value to its helper. If a
        // name occurs twice, the last acceptable value wins, so width 800 followed by width "big"
        // stays 800.
        var s = new PlayerSettings();
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are tolerated because a syntax error costs the player
            // every setting in the file, not just one.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            log.Warning($"Settings file '{source}' is damaged ({ex.Message}); using defaults");
            return s;
        }
        // What outlives this block is copied out as plain values and strings, since elements of
        // the document cannot be read after it is disposed.
        using (doc)
        {
            // Text such as [] or 5 is valid JSON and gets this far, but EnumerateObject would
            // throw on it.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Settings file '{source}' does not hold an object; using defaults");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Names match by exact case, so "Width" is not the width setting and lands in the
                // default case.
                switch (p.Name)
                {
                    case "width":
                        s.width = Int(p, 320, 7680, s.width);
                        break;
                    case "height":
                        s.height = Int(p, 200, 4320, s.height);
                        break;
                    case "fullscreen":
                        s.fullscreen = Bool(p, s.fullscreen);
                        break;
                    case "vsync":
                        s.vsync = Bool(p, s.vsync);
                        break;
                    case "fpsCap":
                        s.fpsCap = Int(p, 0, 1000, s.fpsCap);
                        break;
                    case "masterVolume":
                        s.masterVolume = Float(p, 0f, 1f, s.masterVolume);
                        break;
                    case "effectsVolume":
                        s.effectsVolume = Float(p, 0f, 1f, s.effectsVolume);
                        break;
                    case "fieldOfView":
                        s.fieldOfView = Int(p, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView, s.fieldOfView);
                        break;
                    case "invertY":
                        s.invertY = Bool(p, s.invertY);
                        break;
                    case "aimSensitivity":
                        s.aimSensitivity = Float(p, 0.25f, 2f, s.aimSensitivity);
                        break;
                    case "crosshairStyle":
                        s.crosshairStyle = Enum(p, s.crosshairStyle);
                        break;
                    case "crosshairColor":
                        s.crosshairColor = Colour(p, s.crosshairColor);
                        break;
                    case "hudScale":
                        s.hudScale = Int(p, PlayerSettings.MinHudScale, PlayerSettings.MaxHudScale, s.hudScale);
                        break;
                    // The presence of the name sets qualityChosen, which has no property of its
                    // own in the file.
                    case "quality":
                        s.quality = Enum(p, s.quality);
                        s.qualityChosen = true;
                        break;
                    case "showFps":
                        s.showFps = Bool(p, s.showFps);
                        break;
                    case "keys":
                        Keys(p, s.keys);
                        break;
                    // TryAdd keeps the first of two equal names, unlike the settings above, where
                    // a later one replaces an earlier one. Without a dictionary these properties
                    // are ignored.
                    default:
                        // Other parts of the game keep their own keys in this file.
                        others?.TryAdd(p.Name, p.Value.GetRawText());
                        break;
                }
            }
        }
        return s;

        // Values out of range are refused, not clamped: a fieldOfView of 111 leaves 75. The range
        // is tested before rounding, which keeps the cast from overflowing and also refuses 110.4.
        // Halves round to the even number, so 90.5 gives 90.
        int Int(JsonProperty p, int min, int max, int fallback)
        {
            // The kind is tested first because TryGetDouble throws on anything but a number.
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double d) && d >= min && d <= max)
                return (int)Math.Round(d);
            log.Warning($"Settings file '{source}': '{p.Name}' must be a number from {min} to {max}; kept {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }

        float Float(JsonProperty p, float min, float max, float fallback)
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double d) && d >= min && d <= max)
                return (float)d;
            log.Warning($"Settings file '{source}': '{p.Name}' must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; kept {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }

        bool Bool(JsonProperty p, bool fallback)
        {
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return p.Value.GetBoolean();
            log.Warning($"Settings file '{source}': '{p.Name}' must be true or false; kept {(fallback ? "true" : "false")}");
            return fallback;
        }

        // Case is ignored because Write emits these names in lower case. The int.TryParse test
        // turns away numbers in quotes, since "1" would otherwise parse as GraphicsQuality.High.
        // This function's name hides System.Enum, hence the full name inside it.
        T Enum<T>(JsonProperty p, T fallback) where T : struct, System.Enum
        {
            if (p.Value.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(p.Value.GetString(), true, out var v)
                && System.Enum.IsDefined(v) && !int.TryParse(p.Value.GetString(), out _))
                return v;
            log.Warning($"Settings file '{source}': '{p.Name}' must be one of {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}; kept {fallback.ToString().ToLowerInvariant()}");
            return fallback;
        }

        string Colour(JsonProperty p, string fallback)
        {
            string? v = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            // A value that is not a string is null here and fails the length pattern, so the index
            // and the span stay in range. Upper case gives the spelling used in
            // PlayerSettings.CrosshairColors: "#5bff6b" becomes "#5BFF6B".
            if (v is { Length: 7 } && v[0] == '#' && uint.TryParse(v.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
                return v.ToUpperInvariant();
            log.Warning($"Settings file '{source}': '{p.Name}' must be a colour like \"#FFFFFF\"; kept {fallback}");
            return fallback;
        }

        // Actions the object does not name keep their default keys, while an empty list leaves an
        // action with no key.
        void Keys(JsonProperty p, KeyBindings keys)
        {
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Settings file '{source}': 'keys' must be an object of action names and key lists; kept the default keys");
                return;
            }
            foreach (var k in p.Value.EnumerateObject())
            {
                // Action names are case-sensitive, and a number such as "3" is refused although
                // TryParse would accept it as a value.
                if (!System.Enum.TryParse<BindAction>(k.Name, false, out var action) || int.TryParse(k.Name, out _))
                {
                    log.Warning($"Settings file '{source}': no action '{k.Name}' to bind keys to; skipped");
                    continue;
                }
                var names = new List<string>();
                bool ok = k.Value.ValueKind == JsonValueKind.Array;
                if (ok)
                {
                    foreach (var n in k.Value.EnumerateArray())
                    {
                        // One bad element rejects the whole list before Load is called, so the
                        // action's keys stay untouched. The kind comes first because GetString
                        // throws on numbers and objects.
                        if (n.ValueKind != JsonValueKind.String || !IsKeyName(n.GetString()))
                        {
                            ok = false;
                            break;
                        }
                        names.Add(n.GetString()!);
                    }
                }
                if (!ok)
                {
                    log.Warning($"Settings file '{source}': keys of '{k.Name}' must be a list of key names; kept {keys.Describe(action)}");
                    continue;
                }
                // Load has already changed the slots when it returns false, so Describe reports
                // the result: ["Escape", "F"] for Interact drops the reserved key and logs "F" as
                // kept.
                if (!keys.Load(action, names))
                    log.Warning($"Settings file '{source}': some keys of '{k.Name}' are reserved, repeated or one too many; kept {keys.Describe(action)}");
            }
        }
    }

    /// <summary>Key names are short words of letters and digits ("W", "LeftShift", "F5", "MouseLeft").</summary>
    public static bool IsKeyName(string? name)
    {
        // Only the shape is checked, not whether the host has such a key; reserved keys are left
        // to KeyBindings.Load.
        if (string.IsNullOrEmpty(name) || name.Length > 24)
            return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c))
                return false;
        return true;
    }

    /// <summary>The JSON text of a set of settings, with the other keys of the file after them.</summary>
    public static string Write(PlayerSettings s, IReadOnlyDictionary<string, string>? others = null)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, as that flushes its last bytes
        // into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("width", s.width);
            w.WriteNumber("height", s.height);
            w.WriteBoolean("fullscreen", s.fullscreen);
            w.WriteBoolean("vsync", s.vsync);
            w.WriteNumber("fpsCap", s.fpsCap);
            // Rounding hides the noise of widening a float to a double: 0.7f would otherwise be
            // written as 0.699999988079071.
            w.WriteNumber("masterVolume", Math.Round(s.masterVolume, 3));
            w.WriteNumber("effectsVolume", Math.Round(s.effectsVolume, 3));
            w.WriteNumber("fieldOfView", s.fieldOfView);
            w.WriteBoolean("invertY", s.invertY);
            w.WriteNumber("aimSensitivity", Math.Round(s.aimSensitivity, 3));
            w.WriteString("crosshairStyle", s.crosshairStyle.ToString().ToLowerInvariant());
            w.WriteString("crosshairColor", s.crosshairColor);
            w.WriteNumber("hudScale", s.hudScale);
            w.WriteString("quality", s.quality.ToString().ToLowerInvariant());
            w.WriteBoolean("showFps", s.showFps);
            w.WriteStartObject("keys");
            // Every action is written, even with an empty list, because an action missing from the
            // file would come back with its default keys.
            foreach (var a in KeyBindings.Actions)
            {
                w.WriteStartArray(a.ToString());
                // Empty slots are left out, as IsKeyName refuses "". Load fills from slot 0, so a
                // key held only in slot 1 is read back into slot 0.
                for (int slot = 0; slot < KeyBindings.Slots; slot++)
                    if (s.keys.Get(a, slot).Length > 0)
                        w.WriteStringValue(s.keys.Get(a, slot));
                w.WriteEndArray();
            }
            w.WriteEndObject();
            if (others is not null)
            {
                foreach (var kv in others)
                {
                    if (Array.IndexOf(Known, kv.Key) >= 0)
                        continue;
                    w.WritePropertyName(kv.Key);
                    w.WriteRawValue(kv.Value, skipInputValidation: false);
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the file whole or not at all; false (logged, with the reason) when the disk refused.</summary>
    public static bool Save(string path, PlayerSettings s, IReadOnlyDictionary<string, string>? others, Log log, DataFiles? files = null)
    {
        // Whatever is passed as s becomes the file's content. SettingsService passes its Saved
        // copy, which keeps command-line overrides out of the file, and counts a write only when
        // this returns true.
        var result = (files ?? DataFiles.Real).WriteAtomically(path, Encoding.UTF8.GetBytes(Write(s, others)));
        if (result.Ok)
            return true;
        log.Warning($"Settings could not be saved to '{path}': {result.Reason}");
        return false;
    }
}

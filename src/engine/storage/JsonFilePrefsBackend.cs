using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Ironstrike.Engine.Storage;

/// <summary>
/// Keeps the store in <c>prefs.json</c> in a folder (normally <see cref="DataFolder"/>). Every value
/// is written with its type, so a float 1.0 comes back as a float and floats round-trip bit for bit:
/// <code>{"format":1,"values":{"_score":{"int":300},"gameVolume":{"float":0.75},"name":{"string":"Ana"}}}</code>
/// A save replaces the file whole and atomically (temporary file, flush to disk, rename), so a crash
/// leaves either the old file or the new one. A damaged file is set aside under a timestamped name and
/// logged in one line; the game starts empty, or, when only some entries hold a wrong value, with the
/// sound ones. Nothing is thrown and nothing is deleted.
/// </summary>
public sealed class JsonFilePrefsBackend : IPrefsBackend
{
    public const string FileName = "prefs.json";

    /// <summary>Larger files are not ours (ours stay a few kilobytes); they are set aside unread.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    const int Format = 1;
    const int MaxBadKeysNamed = 5;

    static readonly JsonWriterOptions WriterOptions = new() { Indented = false, SkipValidation = true };
    static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 8 };

    readonly TimeProvider clock;
    readonly ArrayBufferWriter<byte> buffer = new(4096);
    readonly List<string> sortedKeys = new();
    readonly string tempPath;
    Utf8JsonWriter? writer;
    bool failing;
    bool blocked;

    /// <param name="folder">The folder of the file; made (owner-only) by the first save when missing.</param>
    /// <param name="clock">The host's clock; it stamps the names of files set aside.</param>
    public JsonFilePrefsBackend(string folder, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(clock);
        Folder = Path.GetFullPath(folder);
        this.clock = clock;
        FilePath = Path.Combine(Folder, FileName);
        tempPath = FilePath + ".tmp";
    }

    /// <summary>The backend over <c>prefs.json</c> in the user's data folder, or in <paramref name="overrideDir"/>.</summary>
    public static JsonFilePrefsBackend InDataFolder(TimeProvider clock, string? overrideDir = null, Log? log = null) =>
        new(DataFolder.Resolve(overrideDir, log), clock);

    public string Folder { get; }

    public string FilePath { get; }

    // ---- reading ----

    public Dictionary<string, PrefValue> Load(Log log)
    {
        try
        {
            return LoadCore(log);
        }
        catch (Exception ex)
        {
            // Something unforeseen: keep the file as it is and do not write over it this run.
            blocked = true;
            log.Error($"Progress file '{FilePath}' could not be loaded ({ex.GetType().Name}: {ex.Message}); starting empty, and progress will not be saved this run");
            return new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        }
    }

    Dictionary<string, PrefValue> LoadCore(Log log)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        byte[]? bytes = null;
        string? problem;
        try
        {
            if (Directory.Exists(FilePath))
                problem = "a folder, not a file";
            else if (!File.Exists(FilePath))
                return values;
            else
                bytes = ReadCapped(out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            bytes = null;
            problem = "unreadable: " + ex.Message;
        }
        if (bytes is null)
        {
            SetAside(problem ?? "unreadable", "starting empty", keepCopy: false, log);
            return values;
        }

        var bad = new List<string>();
        try
        {
            problem = Parse(bytes, values, bad);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            // Text the reader cannot turn into strings (broken surrogates and the like).
            problem = "unreadable text: " + ex.Message;
        }
        if (problem is not null)
        {
            values.Clear();
            SetAside(problem, "starting empty", keepCopy: false, log);
            return values;
        }
        if (bad.Count > 0)
        {
            // Keep what is sound and a copy of the original beside it, then replace the file with a clean
            // one so the next start does not report the same entries again. Copying (not moving) means a
            // failed rewrite leaves the original in place, sound keys included.
            string what = bad.Count == 1 ? "1 entry with a wrong value" : $"{bad.Count} entries with wrong values";
            if (SetAside($"{what} ({NameSome(bad)})", $"kept the other {values.Count}", keepCopy: true, log))
                Save(values, log);
        }
        return values;
    }

    byte[]? ReadCapped(out string? problem)
    {
        using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long hint = fs.Length;
        if (hint > MaxFileBytes)
        {
            problem = $"{hint} bytes, more than the {MaxFileBytes} a progress file may have";
            return null;
        }
        // The length is only a hint (the file may grow under us): one byte of room shows growth, and
        // the buffer never grows past one byte over the cap.
        var data = new byte[hint + 1];
        int total = 0;
        while (true)
        {
            if (total == data.Length)
            {
                if (data.Length > MaxFileBytes)
                    break;
                Array.Resize(ref data, (int)Math.Min(data.Length * 2L, MaxFileBytes + 1L));
            }
            int n = fs.Read(data, total, data.Length - total);
            if (n == 0)
                break;
            total += n;
        }
        if (total > MaxFileBytes)
        {
            problem = $"more than the {MaxFileBytes} bytes a progress file may have";
            return null;
        }
        problem = null;
        return data.AsSpan(0, total).ToArray();
    }

    /// <summary>Fills <paramref name="values"/>; returns why the whole file is unusable, or null.</summary>
    static string? Parse(byte[] bytes, Dictionary<string, PrefValue> values, List<string> bad)
    {
        if (bytes.Length == 0)
            return "empty";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException)
        {
            return "not valid JSON";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format)
                || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int version))
                return "not a progress file";
            if (version != Format)
                return $"format {version.ToString(CultureInfo.InvariantCulture)}, not {Format.ToString(CultureInfo.InvariantCulture)}";
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return "no value table";
            foreach (var entry in entries.EnumerateObject())
            {
                string name;
                try
                {
                    name = entry.Name;
                }
                catch (InvalidOperationException)
                {
                    bad.Add("(a name that is not text)");
                    continue;
                }
                // A file of ours never repeats a key; the first one stands.
                if (values.ContainsKey(name))
                    bad.Add(name);
                else if (TryReadValue(entry.Value, out var value))
                    values[name] = value;
                else
                    bad.Add(name);
            }
        }
        return null;
    }

    static bool TryReadValue(JsonElement e, out PrefValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object)
            return false;
        using var props = e.EnumerateObject();
        if (!props.MoveNext())
            return false;
        var p = props.Current;
        if (props.MoveNext())
            return false;
        var v = p.Value;
        switch (p.Name)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = PrefValue.Of(i);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = PrefValue.Of(f);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String && TryText(v, out string name) && TryNonFinite(name, out float nf):
                value = PrefValue.Of(nf);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String && TryText(v, out string text):
                value = PrefValue.Of(text);
                return true;
            default:
                return false;
        }
    }

    static bool TryText(JsonElement v, out string text)
    {
        try
        {
            text = v.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    static string NonFiniteName(float f)
    {
        int bits = BitConverter.SingleToInt32Bits(f);
        if (bits == BitConverter.SingleToInt32Bits(float.NaN))
            return "NaN";
        if (float.IsNaN(f))
            return "NaN:" + bits.ToString("X8", CultureInfo.InvariantCulture);   // keeps the payload bits too
        return f > 0 ? "Infinity" : "-Infinity";
    }

    static bool TryNonFinite(string s, out float f)
    {
        switch (s)
        {
            case "NaN":
                f = float.NaN;
                return true;
            case "Infinity":
                f = float.PositiveInfinity;
                return true;
            case "-Infinity":
                f = float.NegativeInfinity;
                return true;
        }
        f = 0f;
        if (s.Length != 12 || !s.StartsWith("NaN:", StringComparison.Ordinal)
            || !int.TryParse(s.AsSpan(4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int bits))
            return false;
        f = BitConverter.Int32BitsToSingle(bits);
        return float.IsNaN(f);
    }

    static string NameSome(List<string> keys)
    {
        int shown = Math.Min(keys.Count, MaxBadKeysNamed);
        var names = new string[shown];
        for (int i = 0; i < shown; i++)
            names[i] = "\"" + (keys[i].Length > 40 ? keys[i][..40] + "…" : keys[i]) + "\"";
        return string.Join(", ", names) + (keys.Count > shown ? $" and {keys.Count - shown} more" : "");
    }

    /// <summary>
    /// Moves (or copies) the damaged file out of the way under a timestamped name and logs it in one
    /// line; false when it could not, and then nothing will write over the original this run.
    /// </summary>
    bool SetAside(string problem, string outcome, bool keepCopy, Log log)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".damaged-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = FilePath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(FilePath))
                Directory.Move(FilePath, aside);
            else if (keepCopy)
                File.Copy(FilePath, aside);
            else
                File.Move(FilePath, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Never write over a file we could not keep: progress stays in memory for this run.
            blocked = true;
            log.Error($"Progress file '{FilePath}' is damaged ({problem}) and could not be set aside ({ex.Message}); {outcome}, and progress will not be saved this run");
            return false;
        }
        log.Warning($"Progress file '{FilePath}' is damaged ({problem}); kept as '{Path.GetFileName(aside)}', {outcome}");
        return true;
    }

    // ---- writing ----

    public bool Save(IReadOnlyDictionary<string, PrefValue> values, Log log)
    {
        if (blocked)
            return false;
        try
        {
            Serialize(values);
            WriteAtomically();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDeleteTemp();
            if (!failing)
                log.Error($"Progress could not be saved to '{FilePath}': {ex.Message}");
            failing = true;
            return false;
        }
        if (failing)
            log.Info($"Progress is saved to '{FilePath}' again");
        failing = false;
        return true;
    }

    void Serialize(IReadOnlyDictionary<string, PrefValue> values)
    {
        sortedKeys.Clear();
        // The concrete dictionary enumerates without allocating; the store always hands one over.
        if (values is Dictionary<string, PrefValue> dict)
        {
            foreach (var key in dict.Keys)
                sortedKeys.Add(key);
        }
        else
        {
            foreach (var pair in values)
                sortedKeys.Add(pair.Key);
        }
        // A stable order keeps the file diffable and identical for identical stores.
        sortedKeys.Sort(StringComparer.Ordinal);

        buffer.Clear();
        var w = writer ??= new Utf8JsonWriter(buffer, WriterOptions);
        w.Reset(buffer);
        w.WriteStartObject();
        w.WriteNumber("format", Format);
        w.WriteStartObject("values");
        for (int i = 0; i < sortedKeys.Count; i++)
        {
            var key = sortedKeys[i];
            var v = values[key];
            w.WriteStartObject(key);
            switch (v.Kind)
            {
                case PrefKind.Int:
                    w.WriteNumber("int", v.Int);
                    break;
                case PrefKind.Float when float.IsFinite(v.Float):
                    w.WriteNumber("float", v.Float);
                    break;
                case PrefKind.Float:
                    // JSON has no number for these; they go as names the reader knows.
                    w.WriteString("float", NonFiniteName(v.Float));
                    break;
                default:
                    w.WriteString("string", v.Text ?? "");
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    void WriteAtomically()
    {
        if (!Directory.Exists(Folder))
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(Folder);
            else
                Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // A temporary file left by a crash may carry any mode; start from a new one.
        if (File.Exists(tempPath))
            File.Delete(tempPath);
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(tempPath, options))
        {
            fs.Write(buffer.WrittenSpan);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tempPath, FilePath, overwrite: true);
        DirectorySync.Flush(Folder);
    }

    void TryDeleteTemp()
    {
        try
        {
            if (File.Exists(tempPath))
                File.Delete(tempPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Whatever stopped the save stops this too; the next save deletes it first.
        }
    }
}

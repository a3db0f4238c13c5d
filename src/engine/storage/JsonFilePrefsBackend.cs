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
    readonly DataFiles files;
    Utf8JsonWriter? writer;
    FailureReport? report;
    bool blocked;
    string? blockedReason;

    /// <param name="folder">The folder of the file; made (owner-only) by the first save when missing.</param>
    /// <param name="clock">The host's clock; it stamps the names of files set aside.</param>
    /// <param name="files">The file layer; tests pass one that fails on demand.</param>
    public JsonFilePrefsBackend(string folder, TimeProvider clock, DataFiles? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(clock);
        Folder = Path.GetFullPath(folder);
        this.clock = clock;
        FilePath = Path.Combine(Folder, FileName);
        this.files = files ?? DataFiles.Real;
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
            Block($"could not be loaded ({ex.GetType().Name}: {ex.Message})", log);
            return new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        }
    }

    Dictionary<string, PrefValue> LoadCore(Log log)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var read = files.ReadAll(FilePath, MaxFileBytes, out byte[] bytes);
        switch (read.Problem)
        {
            case FileProblem.None:
                break;
            case FileProblem.Missing:
                return values;
            case FileProblem.NotRegular:
            case FileProblem.TooLarge:
                // Not a progress file of ours: out of the way (a link is moved as a link, never followed).
                SetAside(read.Reason, "starting empty", keepCopy: false, log);
                return values;
            default:
                // The file may hold good progress that this run cannot see (its permissions, a failing
                // disk): leave it exactly where it is and never write over it, and say so.
                Block($"cannot be read ({read.Reason}); it is left as it is", log);
                return values;
        }

        var bad = new List<string>();
        string? problem;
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

    /// <summary>Nothing is written over the file this run; the reason stands as the save problem.</summary>
    void Block(string why, Log log)
    {
        blocked = true;
        blockedReason = $"the progress file {why}";
        log.Error($"Progress file '{FilePath}' {why}; starting empty, and progress will not be saved this run");
    }

    /// <summary>Fills <paramref name="values"/>; returns why the whole file is unusable, or null.</summary>
    static string? Parse(byte[] bytes, Dictionary<string, PrefValue> values, List<string> bad)
    {
        // An editor may have put a byte-order mark before the text; the JSON is still ours.
        var text = DataFiles.StripByteOrderMark(bytes).ToArray();
        if (text.Length == 0)
            return "empty";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReaderOptions);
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
            // A file of ours holds exactly these two members once each: a repeated table would leave it
            // to the reader which one counts, and something unknown was written by someone else.
            if (TopLevelProblem(root) is { } top)
                return top;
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

    static string? TopLevelProblem(JsonElement root)
    {
        int formats = 0, tables = 0;
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "format":
                    formats++;
                    break;
                case "values":
                    tables++;
                    break;
                default:
                    return $"an unknown member \"{(member.Name.Length > 40 ? member.Name[..40] + "…" : member.Name)}\"";
            }
        }
        if (formats > 1)
            return "the format given twice";
        return tables > 1 ? "the value table given twice" : null;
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
        for (int n = 1; files.Inspect(aside).Problem != FileProblem.Missing; n++)
            aside = FilePath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        var moved = keepCopy ? files.CopyAside(FilePath, aside, MaxFileBytes) : files.MoveAside(FilePath, aside);
        if (!moved.Ok)
        {
            // Never write over a file we could not keep: progress stays in memory for this run.
            blocked = true;
            blockedReason = $"the damaged progress file could not be set aside ({moved.Reason})";
            log.Error($"Progress file '{FilePath}' is damaged ({problem}) and could not be set aside ({moved.Reason}); {outcome}, and progress will not be saved this run");
            return false;
        }
        log.Warning($"Progress file '{FilePath}' is damaged ({problem}); kept as '{Path.GetFileName(aside)}', {outcome}");
        return true;
    }

    // ---- writing ----

    /// <summary>
    /// Why progress is not reaching the disk, in words for the player; null while saves succeed. Stays
    /// set from a failed save until the next one succeeds, and for the whole run when the file could
    /// not be read or kept.
    /// </summary>
    public string? SaveProblem => blocked ? blockedReason : report?.Reason;

    public bool Save(IReadOnlyDictionary<string, PrefValue> values, Log log)
    {
        if (blocked)
            return false;
        report ??= new FailureReport(log, $"Progress could not be saved to '{FilePath}'");
        Serialize(values);
        if (buffer.WrittenCount > MaxFileBytes)
        {
            // The next start would refuse such a file as damaged; keep the last good one instead.
            report.Failed(
                $"it would take {buffer.WrittenCount.ToString(CultureInfo.InvariantCulture)} bytes, more than the {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} a progress file may have",
                "the last good file is kept");
            return false;
        }
        var written = files.WriteAtomically(FilePath, buffer.WrittenSpan);
        if (!written.Ok)
        {
            report.Failed(written.Reason, "it will be tried again");
            return false;
        }
        report.Succeeded($"Progress is saved to '{FilePath}' again");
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
}

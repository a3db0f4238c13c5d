namespace Ironstrike.Engine.Storage;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Keys compare exactly, letter case
/// included. Writes are visible at once; the backend is written whole at the end of any frame that
/// changed the store and when the game quits, so a crash loses at most the last frame's changes.
/// </summary>
public sealed class PrefsStore
{
    readonly Dictionary<string, PrefValue> values;
    readonly IPrefsBackend backend;
    readonly Log log;
    bool dirty;
    string? thrownProblem;

    public PrefsStore(IPrefsBackend backend, Log log)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(log);
        this.backend = backend;
        this.log = log;
        values = LoadFrom(backend, log);
        // Room for the keys a session adds (a level's first win writes its records), so a save in
        // play does not grow the table.
        values.EnsureCapacity(values.Count + NewKeysRoom);
    }

    const int NewKeysRoom = 64;

    /// <summary>
    /// The store of the runtime started last, until it shuts down. Only the game's class-wide record
    /// accessor reads it; any code that has a runtime uses the runtime's own store.
    /// </summary>
    public static PrefsStore? Current { get; internal set; }

    public int Count => values.Count;

    /// <summary>True while a change has not reached the backend yet.</summary>
    public bool IsDirty => dirty;

    /// <summary>
    /// Why progress is not being saved, in words for the player ("the disk is full"), or null while it
    /// is. A notice shows it; it clears with the next save that succeeds.
    /// </summary>
    public string? SaveProblem => thrownProblem ?? backend.SaveProblem;

    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored int, or <paramref name="defaultValue"/> when absent or stored as another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    /// <summary>The stored float, or <paramref name="defaultValue"/> when absent or stored as another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    /// <summary>The stored string, or <paramref name="defaultValue"/> when absent or stored as another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;

    /// <summary>Stores an int under the key, replacing whatever type it held.</summary>
    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value));

    public void SetString(string key, string value) => Put(key, PrefValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            dirty = true;
    }

    /// <summary>Removes every key, including those of other components sharing the store.</summary>
    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
    }

    /// <summary>
    /// Writes the store to its backend now if it changed. A failed write keeps the changes pending, so
    /// the next frame's end tries again.
    /// </summary>
    public void Flush()
    {
        if (!dirty)
            return;
        bool saved;
        try
        {
            saved = backend.Save(values, log);
        }
        catch (Exception ex)
        {
            if (thrownProblem is null)
                log.Error($"Progress could not be saved: {ex.GetType().Name}: {ex.Message}");
            thrownProblem = "an unexpected error: " + ex.Message;
            saved = false;
        }
        if (saved)
        {
            dirty = false;
            thrownProblem = null;
        }
    }

    /// <summary>Called by the runtime once at the end of every frame, after the destroy queue.</summary>
    internal void EndFrame() => Flush();

    void Put(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(v))
            return;
        values[key] = v;
        dirty = true;
    }

    static Dictionary<string, PrefValue> LoadFrom(IPrefsBackend backend, Log log)
    {
        Dictionary<string, PrefValue>? loaded = null;
        try
        {
            loaded = backend.Load(log);
        }
        catch (Exception ex)
        {
            log.Error($"Progress could not be read, starting empty: {ex.GetType().Name}: {ex.Message}");
        }
        if (loaded is null)
            return new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        // A backend may hand back a dictionary of its own; keys must compare exactly here whatever it used.
        return loaded.Comparer == StringComparer.Ordinal ? loaded : new Dictionary<string, PrefValue>(loaded, StringComparer.Ordinal);
    }
}

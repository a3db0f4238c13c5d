namespace Ironstrike.Engine.Storage;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Keys compare exactly. Writes are
/// visible at once; the backend is written at the end of any frame that changed the store.
/// </summary>
public sealed class PrefsStore
{
    readonly Dictionary<string, PrefValue> values;
    readonly IPrefsBackend backend;
    readonly Log log;
    bool dirty;

    public PrefsStore(IPrefsBackend backend, Log log)
    {
        this.backend = backend;
        this.log = log;
        values = backend.Load(log);
    }

    public int Count => values.Count;

    public bool IsDirty => dirty;

    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored int, or <paramref name="defaultValue"/> when absent or stored as another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value));

    public void SetString(string key, string value) => Put(key, PrefValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            dirty = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
    }

    /// <summary>Writes the store to its backend now if it changed.</summary>
    public void Flush()
    {
        if (!dirty)
            return;
        dirty = false;
        backend.Save(values, log);
    }

    /// <summary>Called by the runtime once at the end of every frame.</summary>
    internal void EndFrame() => Flush();

    void Put(string key, PrefValue v)
    {
        if (values.TryGetValue(key, out var old) && old == v)
            return;
        values[key] = v;
        dirty = true;
    }
}

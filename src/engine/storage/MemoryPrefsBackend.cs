namespace Ironstrike.Engine.Storage;

/// <summary>Keeps the store in memory only; tests and throwaway runs use it.</summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    Dictionary<string, PrefValue> saved = new(StringComparer.Ordinal);

    public int Saves { get; private set; }

    public Dictionary<string, PrefValue> Load(Log log) => new(saved, StringComparer.Ordinal);

    public void Save(IReadOnlyDictionary<string, PrefValue> values, Log log)
    {
        saved = new Dictionary<string, PrefValue>(values, StringComparer.Ordinal);
        Saves++;
    }
}

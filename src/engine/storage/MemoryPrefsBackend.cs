namespace Ironstrike.Engine.Storage;

/// <summary>Keeps the store in memory only; tests and throwaway runs use it.</summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    readonly Dictionary<string, PrefValue> saved = new(64, StringComparer.Ordinal);

    /// <summary>How many times the store was written here.</summary>
    public int Saves { get; private set; }

    /// <summary>What the last write left here, as a later run would load it.</summary>
    public IReadOnlyDictionary<string, PrefValue> Saved => saved;

    /// <summary>When set, writes fail (a full or read-only disk) and leave the last saved values.</summary>
    public bool FailSaves { get; set; }

    public string? SaveProblem { get; private set; }

    public Dictionary<string, PrefValue> Load(Log log) => new(saved, StringComparer.Ordinal);

    public bool Save(IReadOnlyDictionary<string, PrefValue> values, Log log)
    {
        if (FailSaves)
        {
            if (SaveProblem is null)
                log.Error("Progress could not be saved: the in-memory store refuses writes");
            SaveProblem = "the in-memory store refuses writes";
            return false;
        }
        SaveProblem = null;
        // The same table refilled: a save in play (a win's) allocates nothing.
        saved.Clear();
        if (values is Dictionary<string, PrefValue> table)
        {
            foreach (var kv in table)
                saved[kv.Key] = kv.Value;
        }
        else
        {
            foreach (var kv in values)
                saved[kv.Key] = kv.Value;
        }
        Saves++;
        return true;
    }
}

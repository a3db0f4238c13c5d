namespace Ironstrike.Engine.Storage;

/// <summary>Where a <see cref="PrefsStore"/> keeps its values between runs.</summary>
public interface IPrefsBackend
{
    /// <summary>Reads everything stored; an empty dictionary when nothing is there or it cannot be read.</summary>
    Dictionary<string, PrefValue> Load(Log log);

    /// <summary>Writes the whole store at once.</summary>
    void Save(IReadOnlyDictionary<string, PrefValue> values, Log log);
}

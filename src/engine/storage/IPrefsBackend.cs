namespace Ironstrike.Engine.Storage;

/// <summary>Where a <see cref="PrefsStore"/> keeps its values between runs.</summary>
public interface IPrefsBackend
{
    /// <summary>
    /// Reads everything stored. Nothing there, or something that cannot be read, gives an empty (or
    /// partial) dictionary and a log line; it never throws.
    /// </summary>
    Dictionary<string, PrefValue> Load(Log log);

    /// <summary>Writes the whole store at once; false (and a log line) when it could not.</summary>
    bool Save(IReadOnlyDictionary<string, PrefValue> values, Log log);

    /// <summary>
    /// Why progress is not reaching its keeping place, in words for the player ("the disk is full");
    /// null while it is. Set by a failed save until one succeeds again.
    /// </summary>
    string? SaveProblem => null;
}

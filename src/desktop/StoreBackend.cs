/*
 * Chooses the progress store's backend: JSON files when a data folder is given, otherwise memory,
 * with a logged warning that progress will not outlast the run.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Desktop;

/// <summary>Picks where the progress store lives for a run.</summary>
public static class StoreBackend
{
    public static IPrefsBackend For(string? dataFolder, Log log, TimeProvider clock)
    {
        if (dataFolder is not null)
            return new JsonFilePrefsBackend(dataFolder, clock);
        log.Warning("No data folder: progress is kept in memory for this run only");
        return new MemoryPrefsBackend();
    }
}

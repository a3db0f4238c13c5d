using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.Content;
using Ironstrike.Game.Scenes;

namespace Ironstrike.Game.Tests.Scenes;

/// <summary>A headless game with the real build list and sounds, as the program starts it.</summary>
public static class GameHost
{
    public static HeadlessHost Start(IPrefsBackend? backend = null, DateTimeOffset? clock = null, Action<Runtime>? setup = null) =>
        HeadlessHost.Start(new HeadlessOptions
        {
            Backend = backend,
            ClockStart = clock ?? new DateTimeOffset(2026, 1, 5, 12, 0, 0, TimeSpan.Zero),
            Setup = runtime =>
            {
                GameScenes.Install(runtime);
                SoundBank.Install(runtime);
                setup?.Invoke(runtime);
            },
        });

    /// <summary>Log lines at warning level or above, for a test to show when it fails.</summary>
    public static List<string> Problems(HeadlessHost host)
    {
        var list = new List<string>();
        foreach (var line in host.Log.Lines)
            if (line.Contains("failed", StringComparison.OrdinalIgnoreCase) || line.Contains("exception", StringComparison.OrdinalIgnoreCase))
                list.Add(line);
        return list;
    }
}

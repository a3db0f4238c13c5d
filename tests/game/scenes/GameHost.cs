using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;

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
                GameSetup.Install(runtime, null);
                setup?.Invoke(runtime);
            },
        });

    /// <summary>Log lines that tell of a fault (a failed handler, an exception).</summary>
    public static List<string> Problems(HeadlessHost host)
    {
        var list = new List<string>();
        foreach (var line in host.Log.Lines)
            if (line.Contains("failed", StringComparison.OrdinalIgnoreCase) || line.Contains("exception", StringComparison.OrdinalIgnoreCase))
                list.Add(line);
        return list;
    }
}

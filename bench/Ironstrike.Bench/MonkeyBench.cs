using System.Diagnostics;
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;
using Ironstrike.Game;
using Ironstrike.Game.Autoplay;

namespace Ironstrike.Bench;

/// <summary>
/// The monkey for long runs (nightly): random clicks, keys and mouse look over every scene of the
/// build list, invariants checked after every frame, the store reloaded at the end; one JSON line per
/// seed, then a summary. Exits with 4 when any invariant broke.
///   dotnet run -c Release --project bench/Ironstrike.Bench -- monkey [--seeds 8] [--first-seed 1] [--minutes 10]
/// (--minutes is simulated minutes per seed, shared out over the scenes.)
/// </summary>
internal static class MonkeyBench
{
    public static int Run(string[] args)
    {
        int seeds = Number(args, "--seeds", 8);
        int first = Number(args, "--first-seed", 1);
        double minutes = Number(args, "--minutes", 10);
        int broken = 0;
        double simulated = 0;
        var wall = Stopwatch.StartNew();
        for (int seed = first; seed < first + seeds; seed++)
        {
            string folder = Path.Combine(Path.GetTempPath(), "ironstrike-monkey-bench", Guid.NewGuid().ToString("N"));
            var clock = new ManualClock(new DateTimeOffset(2026, 1, 5, 12, 0, 0, TimeSpan.Zero));
            using (var host = HeadlessHost.Start(new HeadlessOptions
            {
                Seed = seed,
                Backend = new JsonFilePrefsBackend(folder, clock),
                Setup = r => GameSetup.Install(r, null),
            }))
            {
                int scenes = host.Runtime.Scenes.BuildList.Count;
                var report = MonkeyRun.Play(host.Runtime, seed, minutes * 60.0 / Math.Max(1, scenes),
                    log => new PrefsStore(new JsonFilePrefsBackend(folder, clock), log));
                Console.WriteLine(report.ToJson());
                simulated += report.simulatedSeconds;
                if (report.violations.Count > 0)
                    broken++;
            }
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "monkey: {0} seeds, {1:0.0} simulated minutes in {2:0.0} wall seconds; {3} with broken invariants",
            seeds, simulated / 60.0, wall.Elapsed.TotalSeconds, broken));
        return broken == 0 ? 0 : 4;
    }

    static int Number(string[] args, string flag, int fallback)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}

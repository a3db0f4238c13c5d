using System.Diagnostics;
using System.Globalization;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Content;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Bench;

/// <summary>
/// The autoplay bot's missions as fast as they run: simulated seconds per wall second and managed
/// bytes per frame after warm-up, one JSON line per run.
///   dotnet run -c Release --project bench/Ironstrike.Bench -- autoplay [--scene GamePlay1] [--mode 1] [--level 0] [--runs 3]
///   ... autoplay --sweep MODE     every level 1-20 of a mode on its own map, one fresh game each
/// The first run pays for the JIT; the later ones show the steady figures.
/// </summary>
internal static class AutoplayBench
{
    public static int Run(string[] args)
    {
        string scene = Text(args, "--scene") ?? "GamePlay1";
        int mode = Number(args, "--mode", 1);
        int level = Number(args, "--level", 0);
        int runs = Number(args, "--runs", 3);
        int seed = Number(args, "--seed", 1);
        int sweep = Number(args, "--sweep", 0);
        int failures = 0;
        if (sweep > 0)
        {
            int[] levels = sweep == 1 ? [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19] : [0, 4, 9];
            foreach (int l in levels)
            {
                var r = Once("GamePlay" + (1 + Math.Min(l, 19) / 4), sweep, l, seed);
                Console.WriteLine(r.ToJson());
                if (r.outcome != "win")
                    failures++;
            }
            return failures == 0 ? 0 : 3;
        }
        AutoplayReport? best = null;
        for (int i = 0; i < runs; i++)
        {
            var r = Once(scene, mode, level, seed + i);
            Console.WriteLine(r.ToJson());
            if (r.outcome != "win")
                failures++;
            if (i > 0 && (best is null || r.Speed > best.Speed))
                best = r;
        }
        if (best is not null)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "steady: {0:0} simulated seconds per wall second, {1:0.##} bytes a frame after warm-up (goals: 1000 and 0)", best.Speed, best.bytesPerFrame));
        return failures == 0 ? 0 : 3;
    }

    static AutoplayReport Once(string scene, int mode, int level, int seed)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Seed = seed,
            Setup = r =>
            {
                GameScenes.Install(r);
                SoundBank.Install(r);
                Preferences.For(r.Store).Mode = mode;
                r.Store.SetInt(PrefsKeys.CurrentLevel, level);
            },
        });
        var clock = Stopwatch.StartNew();
        string? tune = Environment.GetEnvironmentVariable("AUTOPLAY_ENGAGE");
        return AutoplayRun.Play(host.Runtime, scene, () => clock.Elapsed.TotalSeconds, configure: tune is null ? null : b => b.engageDistance = float.Parse(tune, CultureInfo.InvariantCulture));
    }

    static string? Text(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int Number(string[] args, string flag, int fallback) =>
        int.TryParse(Text(args, flag), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}

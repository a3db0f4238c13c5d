using System.Diagnostics;
using System.Globalization;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Bench;

/// <summary>
/// The autoplay bot's missions as fast as they run: simulated seconds per wall second and managed
/// bytes per frame after warm-up, one JSON line per run.
///   dotnet run -c Release --project bench/Ironstrike.Bench -- autoplay [--scene GamePlay1] [--mode 1] [--level 0] [--warmup-runs 3] [--warmup-seconds 10] [--runs 9]
///   ... autoplay --sweep MODE     every level 1-20 of a mode on its own map, one fresh game each
///   ... autoplay --passive        the bot stands still (it loses): the mission's cost without the bot's work
/// The runs of the first --warmup-seconds (10 s of wall time, and at least --warmup-runs, 3) pay for
/// the JIT and are left out; the --runs (9) after them give the warm figures: the median speed with its lowest and highest, and bytes a frame over all of them.
/// </summary>
internal static class AutoplayBench
{
    public static int Run(string[] args)
    {
        string scene = Text(args, "--scene") ?? "GamePlay1";
        int mode = Number(args, "--mode", 1);
        int level = Number(args, "--level", 0);
        int runs = Math.Max(1, Number(args, "--runs", 9));
        int seed = Number(args, "--seed", 1);
        int sweep = Number(args, "--sweep", 0);
        int failures = 0;
        // A bot that stands still: what the mission costs without the bot's own work.
        passive = Array.IndexOf(args, "--passive") >= 0;
        if (Array.IndexOf(args, "--campaign") >= 0)
            return Campaign(seed);
        if (sweep > 0)
        {
            int[] levels = sweep == 1 ? [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19] : [0, 4, 9];
            foreach (int l in levels)
            {
                var r = Once("GamePlay" + (1 + Math.Min(l, 19) / 4), sweep, l, seed, out _);
                Console.WriteLine(r.ToJson());
                if (r.outcome != "win")
                    failures++;
            }
            return failures == 0 ? 0 : 3;
        }
        // A fixed warm-up: the first runs pay for the JIT and its tiered recompiles, so they are
        // played and printed but kept out of the warm figures. A level-1 win takes a few hundredths
        // of a second once compiled, and the runtime keeps promoting methods for seconds, so the
        // warm-up is wall time as well as runs: both must be over before a run counts as warm.
        int warmupRuns = Math.Max(0, Number(args, "--warmup-runs", 3));
        int warmupSeconds = Math.Max(0, Number(args, "--warmup-seconds", 10));
        var speeds = new List<double>();
        var cpuSpeeds = new List<double>();
        long warmFrames = 0;
        double warmBytes = 0;
        int warmAllocFrames = 0;
        var sinceStart = Stopwatch.StartNew();
        double warmupWall = 0;
        int playedWarmup = 0;
        for (int i = 0; speeds.Count < runs; i++)
        {
            bool warm = i >= warmupRuns && sinceStart.Elapsed.TotalSeconds >= warmupSeconds;
            var r = Once(scene, mode, level, seed + i, out double cpu);
            // The timed warm-up can be hundreds of runs: the first few are printed, the rest counted.
            if (warm || i < Math.Max(warmupRuns, 3))
                Console.WriteLine((warm ? "warm   " : "warm-up ") + r.ToJson());
            if (r.outcome != "win")
                failures++;
            if (i == 0)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "cold (first run in this process, JIT included): {0:0} simulated seconds per wall second{1}", r.Speed,
                    cpu > 0 ? string.Format(CultureInfo.InvariantCulture, ", {0:0} per processor second of the game's thread", r.simulatedSeconds / cpu) : ""));
                // What the ahead-of-time compilation left to the JIT by the end of the first run.
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "cold: {0} methods compiled by the JIT in this process so far ({1:0} ms of JIT time), {2:0.000} s of the run's wall time loading",
                    System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, r.loadWallSeconds));
            }
            if (!warm)
            {
                playedWarmup++;
                warmupWall = sinceStart.Elapsed.TotalSeconds;
                continue;
            }
            speeds.Add(r.Speed);
            if (cpu > 0)
                cpuSpeeds.Add(r.simulatedSeconds / cpu);
            warmFrames += r.frames;
            // Each run counts its bytes from frame AllocWarmupFrames on; weight by those frames.
            int counted = (int)Math.Max(0, r.frames - AllocWarmupFrames);
            if (r.bytesPerFrame >= 0 && counted > 0)
            {
                warmBytes += r.bytesPerFrame * counted;
                warmAllocFrames += counted;
            }
        }
        if (speeds.Count > 0)
        {
            speeds.Sort();
            double median = Median(speeds);
            string bytes = warmAllocFrames > 0 ? ByteFigures.PerFrame(warmBytes / warmAllocFrames) : "n/a (runs too short)";
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "warm ({0} runs after {1} warm-up runs in {8:0.0} s, at least {9} runs and {10} s; {2} frames): median {3:0} simulated seconds per wall second, spread {4:0}..{5:0}; " +
                "{6} bytes a frame over all warm runs, each from its frame {7} on (goals: 1000 and 0)",
                speeds.Count, playedWarmup, warmFrames, median, speeds[0], speeds[^1], bytes, AllocWarmupFrames, warmupWall, warmupRuns, warmupSeconds));
            // Beside the wall clock: the same runs over the processor time the game's thread used,
            // which a shared machine's load stretches far less.
            if (cpuSpeeds.Count == speeds.Count)
            {
                cpuSpeeds.Sort();
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "warm, processor time of the game's thread: median {0:0} simulated seconds per processor second, spread {1:0}..{2:0}",
                    Median(cpuSpeeds), cpuSpeeds[0], cpuSpeeds[^1]));
            }
        }
        return failures == 0 ? 0 : 3;
    }

    /// <summary>The twenty solo levels in one game, the bot pressing Next from each win to the next level.</summary>
    static int Campaign(int seed)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Seed = seed,
            Setup = r =>
            {
                GameScenes.Install(r);
                Preferences.For(r.Store).Mode = 1;
            },
        });
        var clock = Stopwatch.StartNew();
        var bot = AutoplayBot.Attach(host.Runtime);
        host.Runtime.Scenes.LoadScene("GamePlay1");
        long frames = 0;
        while (frames < 60 * 60 * 60 && host.Scene.name != "MainMenu")
        {
            host.Step();
            frames++;
            if (bot.IsDone && bot.Outcome == AutoplayOutcome.Lost)
                break;
        }
        double sim = 0;
        int won = 0;
        foreach (var m in bot.Missions)
        {
            sim += m.simulatedSeconds;
            if (m.outcome == AutoplayOutcome.Won)
                won++;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0} level {1,2}: {2,-4} {3,2} kills {4,2} head shots {5,6:0.0} s",
                m.scene, m.level + 1, m.outcome, m.kills, m.headShots, m.simulatedSeconds));
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "campaign seed {0}: {1}/20 won, {2:0} simulated seconds in {3:0.00} wall seconds ({4:0} per wall second)",
            seed, won, sim, clock.Elapsed.TotalSeconds, sim / clock.Elapsed.TotalSeconds));
        return won == 20 ? 0 : 3;
    }

    static bool passive;

    /// <summary>Frames at the start of each run left out of its byte count (the scene's build and first spawns).</summary>
    const int AllocWarmupFrames = 600;

    static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>One run; <paramref name="cpuSeconds"/> is the game thread's processor time between the same two moments the run's wall time spans (0 where unknown).</summary>
    static AutoplayReport Once(string scene, int mode, int level, int seed, out double cpuSeconds)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Seed = seed,
            Setup = r =>
            {
                GameScenes.Install(r);
                Preferences.For(r.Store).Mode = mode;
                r.Store.SetInt(PrefsKeys.CurrentLevel, level);
            },
        });
        var clock = Stopwatch.StartNew();
        // The run reads its clock when it starts, after its second frame and when it ends: the
        // processor time is read at the same moments, so both figures span the same work.
        double firstCpu = -1, lastCpu = 0;
        var report = AutoplayRun.Play(host.Runtime, scene, () =>
        {
            lastCpu = ThreadCpu.Milliseconds() / 1e3;
            if (firstCpu < 0)
                firstCpu = lastCpu;
            return clock.Elapsed.TotalSeconds;
        }, warmupFrames: AllocWarmupFrames, configure: b => b.passive = passive);
        cpuSeconds = ThreadCpu.Available && firstCpu >= 0 ? lastCpu - firstCpu : 0;
        return report;
    }

    static string? Text(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int Number(string[] args, string flag, int fallback) =>
        int.TryParse(Text(args, flag), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}

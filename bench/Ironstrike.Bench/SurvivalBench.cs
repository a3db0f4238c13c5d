using System.Diagnostics;
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Game;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Bench;

/// <summary>
/// A zombie survival run on the district with a fixed number of live enemies: the game-logic cost of a
/// frame (the headless step: every component, the enemies' minds and paths, physics, pools; no
/// drawing) and the managed bytes a frame, while enemies keep dying and being replaced.
///   dotnet run -c Release --project bench/Ironstrike.Bench -- survival [--counts 25,50,100,200] [--frames 1800]
///       [--warmup 2400] [--jit-seconds 6] [--kill-every 30] [--seed 1] [--types]
/// For each count the spawner's first spawns bring that many enemies and no new kinds join (so the
/// count holds); the player stands still and cannot die, the companions fight. One enemy is killed
/// every N frames throughout, so deaths, limp bodies, gun drops, effects and respawns are in the
/// figures (two a second, more than the bot and its robots manage). The warm-up (2400 frames, 40 s: many
/// times the 6 s a limp body lies) lets the pools grow to what that rate needs before measuring; the
/// "built" column counts objects the pools still had to build while measuring. Before the measured runs,
/// throwaway runs of the largest count are played for --jit-seconds (6) of wall time, so the runtime has
/// finished optimising the hot code. --types lists what the measured frames allocated, by type.
/// </summary>
internal static class SurvivalBench
{
    public static int Run(string[] args)
    {
        var counts = (Text(args, "--counts") ?? "25,50,100,200").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        int frames = Number(args, "--frames", 1800);
        int warmup = Number(args, "--warmup", 2400);
        int jitSeconds = Number(args, "--jit-seconds", 6);
        int killEvery = Number(args, "--kill-every", 30);
        int seed = Number(args, "--seed", 1);
        sample = Array.IndexOf(args, "--types") >= 0;
        bool allocFree = true;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "survival on {0}: {1} measured frames of 1/60 s after {2} warm-up frames, one kill every {3} frames", GamePlay4.Name, frames, warmup, killEvery));
        // The runtime goes on compiling the hot methods again, optimised, for some seconds after they first
        // run: a run measured straight after the process starts has its first measured frames on code still
        // being replaced (they ran a fifth slower than the rest). Throwaway runs of the largest count come
        // first, for that long, so every measured run plays the same frames on settled code.
        var jit = Stopwatch.StartNew();
        int throwaway = 0;
        while (jit.Elapsed.TotalSeconds < jitSeconds)
        {
            Once(counts.Max(), 600, warmup, killEvery, seed);
            throwaway++;
        }
        if (throwaway > 0)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  (after {0} throwaway runs, {1:0.0} s, while the runtime optimises the hot code)", throwaway, jit.Elapsed.TotalSeconds));
        Console.WriteLine("  live   median ms    p99 ms    max ms   bytes/frame   kills measured   pooled objects   built while measuring   cpu median ms   cpu p99 ms");
        foreach (int n in counts)
        {
            var r = Once(n, frames, warmup, killEvery, seed);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,4}   {1,9:0.000} {2,9:0.000} {3,9:0.000}   {4,11}   {5,14}   {6,14}   {7,21}   {8,13} {9,12}",
                r.live, r.median, r.p99, r.max, ByteFigures.PerFrame(r.bytesPerFrame), r.kills, r.pooled, r.built, Cpu(r.cpuMedian), Cpu(r.cpuP99)));
            if (r.bytesPerFrame > 0)
                allocFree = false;
        }
        Console.WriteLine("goals: p99 <= 1 ms at 100 live enemies, 0 bytes a frame at every count");
        return allocFree ? 0 : 2;
    }

    // With --types, the runtime's allocation samples name what the measured frames allocate.
    static bool sample;

    sealed record Result(int live, double median, double p99, double max, double bytesPerFrame, int kills, int pooled, int built, double cpuMedian, double cpuP99);

    static Result Once(int live, int frames, int warmup, int killEvery, int seed)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Seed = seed,
            FrameTime = 1f / 60f,
            Setup = r =>
            {
                GameSetup.Install(r, null);
                Preferences.For(r.Store).Mode = GameMode.ZombieSurvival;
            },
        });
        // Set as the scene becomes active, before the spawner's first frame builds its first enemies into the pools.
        host.Runtime.SceneActivated += scene =>
        {
            if (scene.FindFirst<Ironstrike.Game.Combat.Spawner>(includeInactive: true) is { } s)
            {
                // The first spawns come in pairs: an odd count takes one more pair and sends one back below.
                s.numberOfEnemiesToSpawnAtFirst = (live + 1) / 2;
                s.enemyCount = [];
            }
        };
        host.Load(GamePlay4.Name);
        host.Step();
        var spawner = Ironstrike.Game.Combat.Spawner.instance!;
        GameManager.IsHealthPanel = true;   // no health offer stops the game
        var player = FpsWorld.Of(host.Runtime).player!;
        player.maximumHitPoints = 1e9f;
        host.RunFor(6.1f);
        if (spawner.enemies.Count > live)
        {
            // Back to its pool unharmed, as an enemy leaving play: no death, so no replacement.
            var extra = spawner.enemies[^1];
            spawner.enemies.RemoveAt(spawner.enemies.Count - 1);
            ObjectPool.Release(extra);
        }

        int kills = 0;
        var watch = new Stopwatch();
        var times = new double[frames];
        var cpu = new double[frames];
        long before = 0;
        int pooledAtStart = 0;
        AllocationSampler.Listener? listener = null;
        for (int f = 0; f < warmup + frames; f++)
        {
            player.hitPoints = player.maximumHitPoints;
            if (f % killEvery == 0 && spawner.enemies.Count > 0)
            {
                var victim = spawner.enemies[host.Runtime.Random.Range(0, spawner.enemies.Count)].GetComponent<CharacterDamage>();
                if (victim is not null && victim.ApplyDamage(1e6f, victim.transform.position + System.Numerics.Vector3.UnitY) && f >= warmup)
                    kills++;
            }
            if (f == warmup)
            {
                pooledAtStart = PooledCount(host);
                if (sample)
                {
                    listener = new AllocationSampler.Listener { recording = true };
                    var all = new List<Transform>();
                    host.Runtime.ActiveScene.FindAll(all, includeInactive: true);
                    Console.WriteLine($"        objects at the start of measuring: {all.Count}; pooled: " + Pooled(host));
                }
                // Counted from here: the listing above is the bench's own, not the game's.
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            double cpuBefore = ThreadCpu.Milliseconds();
            watch.Restart();
            host.Step();
            watch.Stop();
            double cpuAfter = ThreadCpu.Milliseconds();
            if (f >= warmup)
            {
                times[f - warmup] = watch.Elapsed.TotalMilliseconds;
                cpu[f - warmup] = cpuAfter - cpuBefore;
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (listener is not null)
        {
            listener.recording = false;
            Thread.Sleep(500);
            foreach (var (type, b) in listener.bytesByType.OrderByDescending(kv => kv.Value))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "        {0,10:N0} bytes sampled  {1}", b, type));
            listener.Dispose();
            var all = new List<Transform>();
            host.Runtime.ActiveScene.FindAll(all, includeInactive: true);
            var byName = all.GroupBy(t => t.gameObject.name).Select(g => (g.Key, g.Count())).OrderByDescending(x => x.Item2).Take(8);
            Console.WriteLine($"        objects at the end: {all.Count}; pooled: " + Pooled(host));
        }
        Array.Sort(times);
        Array.Sort(cpu);
        int pooled = PooledCount(host);
        if (spawner.enemies.Count != live)
            Console.Error.WriteLine($"  (the run held {spawner.enemies.Count} live enemies, not {live})");
        return new Result(spawner.enemies.Count, times[frames / 2], times[(int)(frames * 0.99)], times[^1], (double)bytes / frames, kills, pooled, pooled - pooledAtStart,
            cpu[frames / 2], cpu[(int)(frames * 0.99)]);
    }

    static string Cpu(double ms) => ThreadCpu.Available ? ms.ToString("0.000", CultureInfo.InvariantCulture) : "-";

    static int PooledCount(HeadlessHost host)
    {
        var marks = new List<PooledObject>();
        host.Runtime.ActiveScene.FindAll(marks, includeInactive: true);
        return marks.Count;
    }

    static string Pooled(HeadlessHost host)
    {
        var marks = new List<PooledObject>();
        host.Runtime.ActiveScene.FindAll(marks, includeInactive: true);
        return string.Join(", ", marks.GroupBy(m => m.gameObject.name).Select(g => $"{g.Key} {g.Count()}"));
    }

    static string? Text(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int Number(string[] args, string flag, int fallback) =>
        int.TryParse(Text(args, flag), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Fracture;
using Ironstrike.Game;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Bench;

/// <summary>
/// The logic cost of the open world, headless, frames of 1/60 s, in three stretches of play: the
/// cut-scene flying over the map while the briefing types (its second showing, after a first whole
/// one and a reload of the map); the patrols walking their routes with the
/// player standing at the start (its hit points held up); and the same with a prop shattered every
/// second through the fracture kit (the pool is made on the first frame, so this is its steady cost);
/// and at the depot, where the nearby spawner keeps three gunmen round the player and one is shot
/// dead every two seconds.
/// Each stretch has its own warm-up; then every frame's wall time and managed bytes are taken.
///   dotnet run -c Release --project bench/Ironstrike.Bench -- openworld [--frames N] [--warmup N] [--calls]
/// </summary>
internal static class OpenWorldBench
{
    public static int Run(string[] args)
    {
        int frames = Arg(args, "--frames", 3000);
        int warmup = Arg(args, "--warmup", 300);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "Open world logic, headless, frames of 1/60 s; {0} warm-up frames per stretch, then {1} measured; {2} cores, .NET {3}",
            warmup, frames, Environment.ProcessorCount, Environment.Version));
        Console.WriteLine();
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = r =>
            {
                GameSetup.Install(r, null);
                Preferences.For(r.Store).Mode = GameMode.OpenWorld;
            },
        });
        host.Log.MinimumLevel = LogLevel.Info;
        // With --calls, the frame loop's calls that allocated in measured frames are printed after each
        // stretch (the watch's own bookkeeping then adds to the bytes, so it is off unless asked for).
        if (Array.IndexOf(args, "--calls") >= 0)
            host.Runtime.AllocationWatch = (c, call, b) =>
            {
                if (!measuring)
                    return;
                string key = (c is null ? "" : c.GetType().Name + " on '" + c.gameObject.name + "' ") + call;
                var (sum, count) = Calls.GetValueOrDefault(key);
                Calls[key] = (sum + b, count + 1);
            };
        long t = Stopwatch.GetTimestamp();
        host.Load(OpenWorldMap.Name);
        host.Step();
        Console.WriteLine(string.Format(inv, "load and first frame: {0:0} ms, {1} objects drawn", (Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency,
            Engine.Render.RenderWorld.Of(host.Runtime).renderers.Count));
        Console.WriteLine();
        Console.WriteLine("| stretch | median µs | p99 µs | max µs | bytes/frame | frames that allocated |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        // The cut-scene plays once per load: the first showing is its warm-up (the first siren wail, the
        // first of each delayed call), and the figures are of a second showing after a reload.
        host.RunFor(LevelStats.instance!.cutsceneDuration + 1f);
        host.Load(OpenWorldMap.Name);
        host.Step();
        var gm = GameManager.instance!;
        var stats = LevelStats.instance!;
        var fps = gm.player!.GetComponent<FpsPlayer>()!;

        bool missed = Measure("cut-scene (second showing), briefing typing", host, Math.Min(frames, 600), Math.Min(warmup, 60), null, inv);
        gm.OnInsOK();
        host.RunFor(stats.cutsceneDuration + 3.5f);
        missed |= Measure($"{stats.spawned.Count} patrols on their routes", host, frames, warmup, () => fps.hitPoints = fps.maximumHitPoints, inv);

        var prop = host.Scene.Create("BenchProp");
        prop.transform.position = new Vector3(0f, 0.6f, 100f);
        var r = prop.AddComponent<Engine.Render.MeshRenderer>();
        r.meshScale = new Vector3(1.2f);
        var kit = FractureExplosion.Of(host.Scene);
        int n = 0;
        missed |= Measure("patrols, and a prop shattered every second", host, frames, warmup, () =>
        {
            fps.hitPoints = fps.maximumHitPoints;
            if (++n % 60 == 0)
            {
                prop.SetActive(true);
                long e0 = Stopwatch.GetTimestamp();
                kit.Explode(prop);
                explodeUs = Math.Max(explodeUs, (Stopwatch.GetTimestamp() - e0) * 1e6 / Stopwatch.Frequency);
            }
        }, inv);

        // The depot: the player at its edge, the nearby spawner keeping three gunmen round them, one
        // shot dead every two seconds (its body lies, goes back to its pool, and its point is given
        // back 5 s later for the next). A longer warm-up, so the pools have grown to what the cycle needs.
        fps.transform.position = new Vector3(78f, 0.05f, 10f);
        var carrier = host.Scene.FindAny("NearbySpawner")!.GetComponent<Ironstrike.Game.Combat.FindclosestEnemy>()!;
        int k = 0, shot = 0, brought = 0;
        carrier.Spawned += _ => brought++;
        missed |= Measure("the depot, gunmen round the player, one shot dead every 2 s", host, frames, Math.Max(warmup, 1800), () =>
        {
            fps.hitPoints = fps.maximumHitPoints;
            fps.transform.position = new Vector3(78f, 0.05f, 10f);
            if (++k % 120 != 0)
                return;
            var e = (k / 120 % 3) switch { 0 => carrier.Enemy, 1 => carrier.Enemy2, _ => carrier.Enemy3 };
            if (e is not null && e && e.GetComponent<CharacterDamage>() is { } c && !c.IsDead)
            {
                c.ApplyDamage(new DamageInfo(100000f, c.transform.position, Vector3.UnitZ, fps.transform.position, null, false));
                shot++;
            }
        }, inv);
        Console.WriteLine(string.Format(inv, "slowest Explode call: {0:0} µs; at the depot {1} gunmen shot, {2} brought", explodeUs, shot, brought));
        return missed ? 2 : 0;
    }

    static double explodeUs;
    static bool measuring;
    static readonly Dictionary<string, (long Bytes, int Calls)> Calls = new(StringComparer.Ordinal);

    static bool Measure(string what, HeadlessHost host, int frames, int warmup, Action? each, IFormatProvider inv)
    {
        var times = new double[frames];
        long bytes = 0;
        int allocating = 0;
        for (int f = -warmup; f < frames; f++)
        {
            each?.Invoke();
            measuring = f >= 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            measuring = false;
            if (f < 0)
                continue;
            times[f] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            bytes += used;
            if (used > 0)
                allocating++;
        }
        Array.Sort(times);
        double median = times[frames / 2], p99 = times[(int)(frames * 0.99)], max = times[^1];
        Console.WriteLine(string.Format(inv, "| {0} | {1:0.0} | {2:0.0} | {3:0.0} | {4} | {5} |", what, median, p99, max, ByteFigures.PerFrame(bytes, frames), allocating));
        foreach (var (key, (b, count)) in Calls.OrderByDescending(e => e.Value.Bytes))
            Console.WriteLine(string.Format(inv, "|   allocated in {0} | {1} B in {2} calls | | | | |", key, b, count));
        Calls.Clear();
        return bytes > 0 || p99 > 1000;
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Game;
using Ironstrike.Game.State;

namespace Ironstrike.Bench;

/// <summary>
/// The logic cost of a city fight with 8 enemies on screen: each city is loaded headless, its wave
/// sequence is stood down and 8 enemies of the city's three kinds are put round the player, who
/// stands and guards (its hit points held up so the fight goes on). After the warm-up, every frame's
/// wall time and managed bytes are taken. Prints median, p99 and max per frame, and bytes a frame.
///   dotnet run -c Release --project bench/Ironstrike.Bench -- city [--frames N] [--warmup N] [--enemies N] [--calls]
/// With --calls, each measured frame that allocated is listed with the frame loop's calls that did.
/// </summary>
internal static class CityBench
{
    public static int Run(string[] args)
    {
        int frames = Arg(args, "--frames", 3000);
        int warmup = Arg(args, "--warmup", 600);
        int enemies = Arg(args, "--enemies", 8);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "City fight logic, headless, frames of 1/60 s: {0} enemies round a guarding player; {1} warm-up frames, then {2} measured; {3} cores, .NET {4}",
            enemies, warmup, frames, Environment.ProcessorCount, Environment.Version));
        Console.WriteLine();
        Console.WriteLine("| city | median µs | p99 µs | max µs | bytes/frame | frames that allocated | enemies on screen (min) | blows landed |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        bool missed = false;
        bool calls = Array.IndexOf(args, "--calls") >= 0;
        foreach (var name in SceneCatalogue.CityNames)
            missed |= Measure(name, frames, warmup, enemies, inv, calls);
        return missed ? 2 : 0;
    }

    static bool Measure(string scene, int frames, int warmup, int count, IFormatProvider inv, bool calls)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { Setup = r => GameSetup.Install(r, null) });
        // The desktop logs at Info; the debug trace of every sound would be the only allocation left.
        host.Log.MinimumLevel = LogLevel.Info;
        host.Load(scene);
        host.Steps(2);
        var waves = host.Scene.FindFirst<WaveSequence>()!;
        waves.enabled = false;
        var world = BrawlerWorld.Of(host.Scene);
        var player = world.player!;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var at = player.position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (3f + i % 3);
            waves.enemyTemplates[i % waves.enemyTemplates.Count].Instantiate(host.Scene, at, Quaternion.Identity);
        }
        host.Input.SetHeld(Engine.Input.InputAction.Sprint, true);
        var times = new double[frames];
        // With --calls, the frame loop's calls that allocated in a measured frame, kept in room made
        // here (the watch's own bookkeeping then adds only to frames that allocated anyway).
        var told = new List<(int frame, Type? type, string what, long bytes)>(256);
        var allocated = new List<(int frame, long bytes)>(256);
        int measuring = -1;
        if (calls)
            host.Runtime.AllocationWatch = (c, what, b) =>
            {
                if (measuring >= 0 && told.Count < told.Capacity)
                    told.Add((measuring, c?.GetType(), what, b));
            };
        long bytes = 0;
        int allocating = 0, fewest = int.MaxValue;
        for (int f = -warmup; f < frames; f++)
        {
            player.hitPoints = player.maximumHitPoints;
            measuring = f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            measuring = -1;
            long t1 = Stopwatch.GetTimestamp();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f < 0)
                continue;
            times[f] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            bytes += used;
            if (used > 0)
            {
                allocating++;
                if (allocated.Count < allocated.Capacity)
                    allocated.Add((f, used));
            }
            fewest = Math.Min(fewest, world.LivingEnemies);
        }
        int landed = 0;
        foreach (var fighter in world.fighters)
            landed += fighter.blowsLanded;
        Array.Sort(times);
        double median = times[frames / 2], p99 = times[(int)(frames * 0.99)], max = times[^1];
        Console.WriteLine(string.Format(inv, "| {0} | {1:0.0} | {2:0.0} | {3:0.0} | {4} | {5} | {6} | {7} |",
            scene, median, p99, max, ByteFigures.PerFrame(bytes, frames), allocating, fewest, landed));
        if (calls)
        {
            foreach (var (frame, used) in allocated)
            {
                Console.WriteLine(string.Format(inv, "  {0}: measured frame {1} allocated {2:N0} B", scene, frame, used));
                foreach (var (at, type, what, b) in told)
                    if (at == frame)
                        Console.WriteLine(string.Format(inv, "    {0,8:N0} B  {1} {2}", b, type?.Name ?? "", what));
            }
        }
        return bytes > 0 || p99 > 1000;
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}

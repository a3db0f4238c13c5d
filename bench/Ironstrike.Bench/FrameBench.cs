using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Bench;

/// <summary>
/// The cost of one engine frame at play-scene scale: 1,000 active objects, each with an every-frame
/// component, a running timed routine and a repeating delayed call, and 200 colliders that ray casts
/// and sphere overlaps query every frame. Prints the frame time (median, p99) and the managed bytes
/// allocated per frame once warmed up; the goal for the latter is 0, and the run exits with 2 when it is missed.
///   dotnet run -c Release --project bench/Ironstrike.Bench -- frame [--frames N] [--warmup N] [--objects N] [--colliders N] [--moving N] [--rays N] [--overlaps N]
/// </summary>
internal static class FrameBench
{
    const float FrameTime = 1f / 60f;

    sealed class Settings
    {
        public int frames = 2000;
        public int warmup = 600;
        public int objects = 1000;
        public int colliders = 200;
        public int rays = 200;
        public int overlaps = 200;
        public int moving = 50;
        public int gates = 20;
        public int balls = 20;
    }

    public static int Run(string[] args)
    {
        var s = new Settings
        {
            frames = IntArg(args, "--frames", 2000),
            warmup = IntArg(args, "--warmup", 600),
            objects = IntArg(args, "--objects", 1000),
            colliders = IntArg(args, "--colliders", 200),
            rays = IntArg(args, "--rays", 200),
            overlaps = IntArg(args, "--overlaps", 200),
            moving = IntArg(args, "--moving", 50, allowZero: true),
            gates = IntArg(args, "--gates", 20, allowZero: true),
            balls = IntArg(args, "--balls", 20, allowZero: true),
        };
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "Engine frame, headless: {0} objects (every-frame call, timed routine, repeating delayed call), {1} colliders ({4} of them moving), {2} ray casts and {3} sphere overlaps a frame",
            s.objects, s.colliders, s.rays, s.overlaps, Math.Min(s.moving, s.colliders)));
        Console.WriteLine(string.Format(inv, "{0} frames of 1/60 s measured after at least {1} warm-up frames and 1.5 s; {2} cores, .NET {3}",
            s.frames, s.warmup, Environment.ProcessorCount, Environment.Version));
        Console.WriteLine();
        Console.WriteLine("| part | median µs | p99 µs | mean µs | max µs | bytes/frame | frames that allocated | gen0 GCs |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");

        // The whole frame first (the figure that counts), then each half alone to show where time goes.
        var all = Measure("whole frame", s, units: true, physics: true);
        long allocated = all.allocated;
        allocated += Measure("objects only", s, units: true, physics: false).allocated;
        allocated += Measure("physics queries only", s, units: false, physics: true).allocated;
        // Beyond the frame above: contacts, whose events the other rows never raise.
        long entries = GateCounter.entries, bounces = Kicker.bounces;
        allocated += Measure(string.Format(inv, "whole frame + {0} trigger gates, {1} bouncing balls", s.gates, s.balls), s, units: true, physics: true, contacts: true).allocated;
        entries = GateCounter.entries - entries;
        bounces = Kicker.bounces - bounces;

        Console.WriteLine();
        Console.WriteLine(string.Format(inv, "per frame: {0:0.#} ray hits, {1:0.#} colliders found by overlaps; routine beats {2}, delayed calls {3} over the measured frames",
            all.rayHitsPerFrame, all.overlapsPerFrame, all.beats, all.ticks));
        Console.WriteLine(string.Format(inv, "contacts row: {0} trigger entries and {1} collisions over its run, warm-up included", entries, bounces));
        if (all.rayHitsPerFrame == 0 && all.overlapsPerFrame == 0)
            Console.WriteLine("note: the physics queries found nothing, so their cost above is not yet a real one");
        // A steady frame should allocate nothing; say so in the exit code, where scripts can see it.
        if (allocated > 0)
        {
            Console.WriteLine("allocation goal missed: a steady frame allocated (goal: 0 bytes)");
            return 2;
        }
        return 0;
    }

    sealed class Result
    {
        public double rayHitsPerFrame;
        public double overlapsPerFrame;
        public long beats;
        public long ticks;
        public long allocated;
    }

    static Result Measure(string part, Settings s, bool units, bool physics, bool contacts = false)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { FrameTime = FrameTime, Seed = 1 });
        var busy = new List<BusyUnit>();
        Prober? prober = null;
        var scene = host.Scene;
        scene.BeginBuild();
        if (units)
        {
            for (int i = 0; i < s.objects; i++)
            {
                var go = scene.Create("Unit" + i.ToString(CultureInfo.InvariantCulture));
                go.transform.position = new Vector3(i % 40 - 20f, 1f, i / 40 - 12f);
                var u = go.AddComponent<BusyUnit>();
                u.velocity = new Vector3(1f + i % 3, 0f, 0.5f - i % 2);
                busy.Add(u);
            }
        }
        if (physics)
        {
            // The moving ones are spread evenly through the field.
            int every = s.moving == 0 ? int.MaxValue : Math.Max(1, s.colliders / s.moving);
            for (int i = 0; i < s.colliders; i++)
                ColliderField.Add(scene, i, moving: i % every == 0 && i / every < s.moving);
            prober = scene.Create("Prober").AddComponent<Prober>();
            prober.rays = s.rays;
            prober.overlaps = s.overlaps;
            prober.columns = ColliderField.Columns;
            prober.spacing = ColliderField.Spacing;
        }
        if (contacts)
            ContactField.Add(scene, s.gates, s.balls);
        scene.EndBuild();

        // Warm up by frames and by wall time, so the JIT has promoted the hot paths before timing.
        long warmStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < s.warmup || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 1.5; i++)
            host.Step();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[s.frames];
        int allocatingFrames = 0;
        long beatsBefore = 0, ticksBefore = 0;
        foreach (var u in busy)
        {
            beatsBefore += u.beats;
            ticksBefore += u.ticks;
        }
        long hitsBefore = prober?.rayHits ?? 0;
        long foundBefore = prober?.overlapFound ?? 0;
        int gen0 = GC.CollectionCount(0);
        long start = GC.GetAllocatedBytesForCurrentThread();
        long last = start;
        double tickUs = 1_000_000.0 / Stopwatch.Frequency;
        for (int i = 0; i < s.frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            times[i] = (t1 - t0) * tickUs;
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last)
                allocatingFrames++;
            last = now;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        gen0 = GC.CollectionCount(0) - gen0;

        Array.Sort(times);
        double sum = 0;
        foreach (var t in times)
            sum += t;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "| {0} | {1:0.0} | {2:0.0} | {3:0.0} | {4:0.0} | {5} | {6} | {7} |",
            part, times[s.frames / 2], times[Math.Min(s.frames - 1, (int)(s.frames * 0.99))], sum / s.frames, times[^1],
            ByteFigures.PerFrame(allocated, s.frames), allocatingFrames, gen0));

        var r = new Result
        {
            allocated = allocated,
            rayHitsPerFrame = prober is null ? 0 : (double)(prober.rayHits - hitsBefore) / s.frames,
            overlapsPerFrame = prober is null ? 0 : (double)(prober.overlapFound - foundBefore) / s.frames,
        };
        foreach (var u in busy)
        {
            r.beats += u.beats;
            r.ticks += u.ticks;
        }
        r.beats -= beatsBefore;
        r.ticks -= ticksBefore;
        return r;
    }

    static int IntArg(string[] args, string name, int fallback, bool allowZero = false)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            && (v > 0 || (allowZero && v == 0)) ? v : fallback;
    }
}

/*
 * Times the engine without a window on two sorts of scenario: small synthetic loads built here,
 * and one for each entry in the game's scene list. Run reads the flags, builds the scenario list
 * and passes the chosen ones to Measure, which starts a host, runs the setup, warms up and then
 * times the frames through Step. The setup methods further down fill or load a scene and keep
 * nothing in this class, so a scenario's state lives in its host. The resulting rows go to Render,
 * which makes a Markdown table, and the allocation goal decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Bench;

/// <summary>
/// Frame cost of the headless engine: each workload is set up, warmed up, then stepped at 60 frames
/// a second while every frame is timed and its allocations counted. Usage:
///   dotnet run -c Release --project bench/Ironstrike.Bench -- workloads [--frames N] [--warmup N] [--only NAME] [--out FILE]
/// A steady-state frame should allocate nothing; the run exits with 2 when a workload marked
/// allocation-free does allocate, so the goal is checked where it is measured.
/// </summary>
internal static class WorkloadsBench
{
    const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        // IntArg turns a missing, unreadable or non-positive value into the default, so both
        // counts are at least 1 from here on.
        int frames = IntArg(args, "--frames", 1200);
        int warmup = IntArg(args, "--warmup", 300);
        string? only = StrArg(args, "--only");
        string? outFile = StrArg(args, "--out");

        // The flag beside each scenario says whether a single allocated byte counts as a miss. It
        // is not part of Scenario, so Run copies it into the row after measuring.
        var scenarios = new List<(Scenario s, bool allocationFree)>
        {
            (new Scenario("empty", "a scene with nothing in it: the loop's own cost", _ => { }), true),
            (new Scenario("update-2k", "2000 objects moving and turning every frame", h => Many<Mover>(h, 2000)), true),
            (new Scenario("physics-1k", "1000 objects on the 50 Hz physics step", h => Many<Stepper>(h, 1000)), true),
            (new Scenario("late-1k", "1000 followers after every frame, chasing 1000 movers", Followers), true),
            (new Scenario("routines-2k", "2000 timed routines on cached waits", h => Many<Blinker>(h, 2000)), true),
            (new Scenario("invokes-1k", "1000 repeating delayed calls", h => Many<Repeater>(h, 1000)), true),
            (new Scenario("hierarchy-2k", "40 roots x 50-deep chains, the roots moving", Chains), true),
            (new Scenario("churn-10", "10 template objects made and 10 destroyed every frame", Churn), false),
            (new Scenario("mixed", "the above at a play scene's scale: 300 movers, 100 physics, 100 routines, 100 calls",
                Mixed), true),
            (new Scenario("ui-menu", "a menu: 3 canvases, 60 buttons, a slider, a field, a scroll list; pointer sweeping and clicking, draw list built",
                UiMenu.Build, UiMenu.Frame), true),
        };
        // Adding a scene here costs little, because its loading sits in a lambda that runs when
        // Measure calls Setup. The lambdas capture name, mode and level, which are declared inside
        // the loop body, so each scenario keeps its own values.
        foreach (var entry in GameScenes.BuildList())
        {
            var name = entry.Name;
            int mode = PlayMode(name, out int level);
            // City scenes are taken before the mode is looked at, since they are driven by their
            // own bot and need no mode or level in the store.
            if (SceneCatalogue.Find(name) is { } city && city.Is(SceneKind.City))
            {
                scenarios.Add((new Scenario("scene:" + name, $"'{name}' in play: the city bot fights from the scene's load on",
                    h => FightCity(h, name)), false));
                continue;
            }
            // A mode above 0 means the bot has a mission to play; 0 means the scene is loaded and
            // left alone. The level is an index from 0, so the text shows level + 1.
            scenarios.Add(mode > 0
                ? (new Scenario("scene:" + name, mode == GameMode.OpenWorld
                    ? $"'{name}' in play: the bot plays the open world (mode {mode}) from the cut-scene on"
                    : $"'{name}' in play: the bot plays mode {mode} from level {level + 1}, pressing Next after each win (the next level's load is in the figures)",
                    h => PlayGameScene(h, name, mode, level)), false)
                : (new Scenario("scene:" + name, $"'{name}' built and left running with no input (no mission the bot plays here)",
                    h => LoadGameScene(h, name)), false));
        }

        var rows = new List<Row>();
        bool allocationGoalMissed = false;
        foreach (var (s, allocationFree) in scenarios)
        {
            // The filter is a part of the name in any case: "1k" picks physics-1k, late-1k and
            // invokes-1k from the synthetic loads, and "scene:" picks the game scenes.
            if (only is not null && !s.Name.Contains(only, StringComparison.OrdinalIgnoreCase))
                continue;
            var row = Measure(s, warmup, frames);
            row.AllocationFree = allocationFree;
            rows.Add(row);
            // An exact comparison with 0 works here because no allocation gives exactly 0 /
            // frames. One 24-byte object in 1200 frames gives 0.02 and misses the goal.
            if (allocationFree && row.BytesPerFrame > 0)
                allocationGoalMissed = true;
        }

        string report = Render(rows, frames, warmup);
        Console.Write(report);
        if (outFile is not null)
            File.WriteAllText(outFile, report);
        // The report is printed and saved before this, so a missed goal still leaves its figures
        // to read.
        return allocationGoalMissed ? 2 : 0;
    }

    /// <summary>
    /// One line of the table, with times in microseconds. Measure fills everything but
    /// AllocationFree, which Run sets.
    /// </summary>
    sealed class Row
    {
        public string Name = "";
        public string What = "";
        public double MeanUs;
        public double P50Us;
        public double P99Us;
        public double MaxUs;
        public double BytesPerFrame;
        public int Gen0;
        public bool AllocationFree;
    }

    static Row Measure(Scenario s, int warmup, int frames)
    {
        // A new host for each scenario keeps objects and settings of one from weighing on the
        // next, and the fixed seed and frame time keep runs comparable. It is disposed when the
        // method returns.
        using var host = HeadlessHost.Start(new HeadlessOptions { FrameTime = Frame, Seed = 1 });
        // The engine's log ring keeps its lines; a chatty workload should not print them here.
        s.Setup(host);
        // Warm up by frames and by wall time: one-off work (the JIT's promotions, first uses of a
        // path) must be over before frames are counted as steady.
        long warmStart = Stopwatch.GetTimestamp();
        // The loop ends when both limits are met. At 10 µs a frame, 300 frames take 3 ms, so it
        // goes on for about 100,000 frames until the second is up.
        for (int i = 0; i < warmup || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 1.0; i++)
            Step(host, s);

        // The second collection frees what the finalizers run in between have let go, so garbage
        // from setup and warm-up is not collected during the timed frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Allocated before the byte counter is read, so that the array itself is not charged to
        // the workload.
        var times = new double[frames];
        int gen0 = GC.CollectionCount(0);
        // Counts this thread's allocations; bytes allocated by other threads are not in the
        // figure, while the gen0 count covers the whole process.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double tickUs = 1_000_000.0 / Stopwatch.Frequency;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Step(host, s);
            times[i] = (Stopwatch.GetTimestamp() - t0) * tickUs;
        }
        // Both counters are read before the sort and the new Row, so the bookkeeping below stays
        // out of the result.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gen0 = GC.CollectionCount(0) - gen0;

        // Sorting lets percentiles be read by index. With 1200 frames the median is times[600],
        // p99 is times[1188] and the maximum is times[1199].
        Array.Sort(times);
        double sum = 0;
        foreach (var t in times)
            sum += t;
        return new Row
        {
            Name = s.Name,
            What = s.What,
            MeanUs = sum / frames,
            P50Us = times[frames / 2],
            P99Us = times[Math.Min(frames - 1, (int)(frames * 0.99))],
            MaxUs = times[^1],
            BytesPerFrame = (double)allocated / frames,
            Gen0 = gen0,
        };
    }

    /// <summary>
    /// The per-frame hook runs before the engine's step, so input it sets is in place for that
    /// frame. Warm-up and measurement both come through here, and the hook's cost is part of the
    /// timed frame.
    /// </summary>
    static void Step(HeadlessHost host, Scenario s)
    {
        s.PerFrame?.Invoke(host);
        host.Step();
    }

    static string Render(List<Row> rows, int frames, int warmup)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"Frame cost, headless, {frames} frames of 1/60 s after {warmup} warm-up frames ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
        sb.AppendLine();
        sb.AppendLine("| workload | mean µs | p50 µs | p99 µs | max µs | x real time | bytes/frame | gen0 GCs | what |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---|");
        foreach (var r in rows)
        {
            // Time simulated over time spent: a frame stands for 16,667 µs, so a mean of 100 µs
            // shows as 167. The floor of 0.001 prevents a division by zero.
            double realTime = 1_000_000.0 / 60.0 / Math.Max(r.MeanUs, 0.001);
            string bytes = ByteFigures.PerFrame(r.BytesPerFrame) + (r.AllocationFree && r.BytesPerFrame > 0 ? " (goal: 0)" : "");
            sb.AppendLine(inv, $"| {r.Name} | {r.MeanUs:0.0} | {r.P50Us:0.0} | {r.P99Us:0.0} | {r.MaxUs:0.0} | {realTime:0} | {bytes} | {r.Gen0} | {r.What} |");
        }
        return sb.ToString();
    }

    // ---- workloads ----

    static void Many<T>(HeadlessHost host, int count) where T : Behaviour, new()
    {
        // Lays the objects out 50 to a row: object 123 stands at x 23, y 5, z 2. The height runs
        // from 1 to 7, so a Stepper starts above the zero height at which it bounces.
        var scene = host.Scene;
        scene.BeginBuild();
        for (int i = 0; i < count; i++)
        {
            var go = scene.Create(typeof(T).Name + i);
            go.transform.position = new Vector3(i % 50, 1f + i % 7, i / 50);
            go.AddComponent<T>();
        }
        scene.EndBuild();
    }

    static void Followers(HeadlessHost host)
    {
        var scene = host.Scene;
        scene.BeginBuild();
        for (int i = 0; i < 1000; i++)
        {
            // The leader is made first because the follower needs its transform as a target; a
            // Follower without one does nothing.
            var leader = scene.Create("leader" + i);
            leader.AddComponent<Mover>();
            var f = scene.Create("follower" + i).AddComponent<Follower>();
            f.target = leader.transform;
        }
        scene.EndBuild();
    }

    static void Chains(HeadlessHost host)
    {
        var scene = host.Scene;
        scene.BeginBuild();
        for (int r = 0; r < 40; r++)
        {
            var root = scene.Create("chain" + r);
            root.AddComponent<Mover>();
            var t = root.transform;
            // The root and 49 links make a chain of 50, and 40 chains make 2000 objects. Each link
            // is a child of the last, so moving the root changes the world pose of all its links.
            for (int d = 0; d < 49; d++)
            {
                var link = t.gameObject.CreateChild("link" + d);
                link.transform.localPosition = new Vector3(0f, 0.5f, 0f);
                link.transform.localEulerAngles = new Vector3(0f, 0f, 5f);
                t = link.transform;
            }
            // The leaf reads its world pose every frame, which pulls the whole chain's matrices.
            t.gameObject.AddComponent<Follower>().target = root.transform;
        }
        scene.EndBuild();
    }

    static void Churn(HeadlessHost host)
    {
        // The action adds the parts of one copy: a Mover, and a child with a Stepper. At 10 copies
        // a frame living 0.5 s, about 300 are alive at once, a level reached after some 30 frames,
        // so the warm-up should be longer than that.
        var template = new ObjectTemplate("Shell", go =>
        {
            go.AddComponent<Mover>();
            go.CreateChild("Trail").AddComponent<Stepper>();
        });
        // The template must be set before the first step, because Spawner.Update uses it without a
        // null check.
        host.Scene.Create("spawner").AddComponent<Spawner>().template = template;
    }

    static void Mixed(HeadlessHost host)
    {
        // Each call opens and closes a build of its own, so this load relies on a later build
        // adding to the scene and not replacing it.
        Many<Mover>(host, 300);
        Many<Stepper>(host, 100);
        Many<Blinker>(host, 100);
        Many<Repeater>(host, 100);
    }

    static void LoadGameScene(HeadlessHost host, string name)
    {
        GameScenes.Install(host.Runtime);
        host.Load(name);
    }

    /// <summary>
    /// The mode the bot plays a scene in (solo on the mission maps from the map's first level, the
    /// open world in its own mode), or 0 for a scene it has no mission in.
    /// </summary>
    static int PlayMode(string scene, out int level)
    {
        // Set first because the early return for an unknown or development scene must still give
        // the out parameter a value.
        level = 0;
        if (SceneCatalogue.Find(scene) is not { } row || row.IsDevelopment)
            return 0;
        if (row.Is(SceneKind.MissionMap))
        {
            level = row.firstLevel;
            return GameMode.Solo;
        }
        return row.Is(SceneKind.OpenWorld) ? GameMode.OpenWorld : 0;
    }

    // Real play, not a waiting screen: the bot closes the opening dialog and fights, and after a
    // win it presses Next, so the measured frames are all mission frames.
    static void PlayGameScene(HeadlessHost host, string name, int mode, int level)
    {
        GameScenes.Install(host.Runtime);
        // Mode and level go into the store, and the bot is attached, before the load, so that they
        // are there when the scene starts.
        Preferences.For(host.Runtime.Store).Mode = mode;
        host.Runtime.Store.SetInt(PrefsKeys.CurrentLevel, level);
        AutoplayBot.Attach(host.Runtime);
        host.Load(name);
    }

    // The city bot walks up, punches, guards and rolls through the player's own input.
    static void FightCity(HeadlessHost host, string name)
    {
        GameScenes.Install(host.Runtime);
        CityBot.Attach(host.Runtime);
        host.Load(name);
    }

    static int IntArg(string[] args, string name, int fallback)
    {
        // The first exact match of the flag counts, and its value must be the next argument; the
        // form "--frames=500" is not recognised here. "--frames 0" gives the fallback, which keeps
        // Measure's division by frames and its last index valid.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }

    static string? StrArg(string[] args, string name)
    {
        // Returns null when the flag is absent or is the last argument, and Run takes that as no
        // filter or no file.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

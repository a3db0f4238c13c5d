using System.Diagnostics.Tracing;
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Scenes;

namespace Ironstrike.Bench;

/// <summary>
/// Finds what a steady frame allocates: runs a scene of the build list (or the frame benchmark's
/// set-up) for many frames and lists the types the runtime's allocation samples name.
///   dotnet run -c Release --project bench/Ironstrike.Bench -- allocs SCENE [--frames N] [--autoplay [--mode M --level L --stay]]
/// With --stay the bot plays one mission of the stored mode and level and stops at its end, so scene
/// loads stay out of the figures.
/// The runtime samples about every 100 KB, so a few bytes a frame need many frames to show up.
/// </summary>
internal static class AllocationSampler
{
    internal sealed class Listener : EventListener
    {
        public readonly Dictionary<string, long> bytesByType = new(StringComparer.Ordinal);
        public volatile bool recording;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC events, with allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
                return;
            int typeAt = e.PayloadNames.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = typeAt >= 0 ? e.Payload![typeAt] as string ?? "?" : "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload![amountAt], CultureInfo.InvariantCulture) : 0;
            lock (bytesByType)
                bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
        }
    }

    /// <summary>Adds the scene's root objects to <paramref name="known"/>; names the ones it did not know.</summary>
    static string Remember(Scene scene, HashSet<GameObject> known, Dictionary<string, int>? built)
    {
        string fresh = "";
        var roots = scene.RootObjects;
        for (int k = 0; k < roots.Count; k++)
        {
            if (!known.Add(roots[k]) || built is null)
                continue;
            string name = roots[k].name;
            built[name] = built.GetValueOrDefault(name) + 1;
            if (fresh.Length < 200)
                fresh += (fresh.Length == 0 ? "; new: " : ", ") + name;
        }
        return fresh;
    }

    static string Where(Runtime runtime, Ironstrike.Game.Autoplay.AutoplayBot? bot)
    {
        var scene = runtime.ActiveScene;
        var mission = bot?.Current;
        return mission is null ? scene.name : $"{scene.name} mode {mission.mode} level {mission.level + 1}";
    }

    static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: allocs SCENE [--frames N] [--autoplay]   (SCENE: a name from the build list)");
            return 1;
        }
        string scene = args[0];
        int i = Array.IndexOf(args, "--frames");
        int frames = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 200_000;

        using var host = HeadlessHost.Start(new HeadlessOptions { FrameTime = 1f / 60f, Seed = 1 });
        Ironstrike.Game.Autoplay.AutoplayBot? bot = null;
        GameScenes.Install(host.Runtime);
        if (Array.IndexOf(args, "--autoplay") >= 0)
        {
            // The bot plays solo missions from level 1 on, pressing Next after each win.
            Ironstrike.Game.State.Preferences.For(host.Runtime.Store).Mode = IntOption(args, "--mode", 1);
            host.Runtime.Store.SetInt(Ironstrike.Game.State.PrefsKeys.CurrentLevel, IntOption(args, "--level", 0));
            bot = Ironstrike.Game.Autoplay.AutoplayBot.Attach(host.Runtime);
            bot.pressNext = Array.IndexOf(args, "--stay") < 0;
        }
        if (!host.Runtime.Scenes.HasScene(scene))
        {
            Console.Error.WriteLine($"no scene '{scene}' in the build list");
            return 1;
        }
        // As the desktop program: its log takes Info and above.
        host.Log.MinimumLevel = LogLevel.Info;
        host.Load(scene);
        host.Steps(600);

        // Frames are taken one at a time: a frame that loads a scene (the bot's Next, a restart) is
        // counted apart from play, and the samples stop over it, so the types below are what play
        // allocates. The samples come in a little after the allocation: they are let settle round a load.
        using var listener = new Listener();
        var runtime = host.Runtime;
        var seen = runtime.ActiveScene;
        long playBytes = 0, loadBytes = 0;
        int playFrames = 0, loadFrames = 0, allocatingFrames = 0;
        var worst = new List<(long bytes, long frame, string where)>();
        var sizes = new SortedDictionary<long, int>();
        // Objects built in play show as new root objects after an allocating frame: named and counted.
        var known = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var built = new Dictionary<string, int>(StringComparer.Ordinal);
        // Lines logged in allocating frames (digits as #): a line put together in play is a string made.
        var logged = new Dictionary<string, int>(StringComparer.Ordinal);
        var quiet = new SortedDictionary<long, int>();
        Remember(runtime.ActiveScene, known, null);
        // Which calls of the frame loop allocated: component type and call, bytes and frames. A call made
        // inside another (a routine started in an Update) counts in both.
        var byCall = new Dictionary<string, (long bytes, int calls)>(StringComparer.Ordinal);
        long toldThisFrame = 0;
        bool watching = false;
        // The watch's own bookkeeping allocates inside the frames, so it is off unless asked for.
        bool calls = Array.IndexOf(args, "--calls") >= 0;
        if (calls)
            runtime.AllocationWatch = (c, what, bytes) =>
        {
            if (!watching)
                return;
            long self = GC.GetAllocatedBytesForCurrentThread();
            string key = (c is null ? "" : c.GetType().Name + " on '" + c.gameObject.name + "' ") + what;
            var (b, n) = byCall.GetValueOrDefault(key);
            byCall[key] = (b + bytes, n + 1);
            toldThisFrame += bytes + GC.GetAllocatedBytesForCurrentThread() - self;
        };
        long untold = 0;
        int untoldFrames = 0;
        listener.recording = true;
        for (int n = 0; n < frames; n++)
        {
            bool loading = runtime.Scenes.IsLoading;
            if (loading)
            {
                listener.recording = false;
                Thread.Sleep(200);
            }
            long lines = host.Log.Written;
            toldThisFrame = 0;
            watching = !loading;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            watching = false;
            lines = host.Log.Written - lines;
            if (loading || !ReferenceEquals(runtime.ActiveScene, seen))
            {
                seen = runtime.ActiveScene;
                known.Clear();
                Remember(seen, known, null);
                loadBytes += used;
                loadFrames++;
                if (!listener.recording)
                {
                    Thread.Sleep(200);
                    listener.recording = true;
                }
                continue;
            }
            playBytes += used;
            playFrames++;
            if (used == 0)
                continue;
            if (calls && used > toldThisFrame)
            {
                untold += used - toldThisFrame;
                untoldFrames++;
            }
            allocatingFrames++;
            string fresh = Remember(runtime.ActiveScene, known, built);
            if (lines > 0)
            {
                var kept = host.Log.Lines;
                for (int k = Math.Max(0, kept.Count - (int)lines); k < kept.Count; k++)
                {
                    string shape = System.Text.RegularExpressions.Regex.Replace(kept[k], "[0-9]+", "#");
                    logged[shape] = logged.GetValueOrDefault(shape) + 1;
                }
            }
            else
                quiet[used] = quiet.GetValueOrDefault(used) + 1;
            sizes[used] = sizes.GetValueOrDefault(used) + 1;
            if (worst.Count < 20 || used > worst[^1].bytes)
            {
                worst.Add((used, host.Frames, Where(runtime, bot) + fresh));
                worst.Sort((a, b) => b.bytes.CompareTo(a.bytes));
                if (worst.Count > 20)
                    worst.RemoveAt(20);
            }
        }
        listener.recording = false;
        Thread.Sleep(500);   // the runtime hands its events over a little later

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "'{0}': {1} frames of play, {2} bytes a frame, {3} of them allocated; {4} frames loading a scene ({5:N0} B)",
            scene, playFrames, ByteFigures.PerFrame(playBytes, Math.Max(1, playFrames)), allocatingFrames, loadFrames, loadBytes));
        if (worst.Count > 0)
        {
            Console.WriteLine("largest frames of play (bytes, frame, where):");
            foreach (var (bytes, frame, where) in worst)
                Console.WriteLine(string.Format(inv, "  {0,10:N0} B  frame {1}  {2}", bytes, frame, where));
            Console.Write("sizes of the allocating frames (bytes x frames):");
            int shown = 0;
            foreach (var (size, count) in sizes)
            {
                if (shown++ == 30)
                {
                    Console.Write(" ...");
                    break;
                }
                Console.Write(string.Format(inv, " {0}x{1}", size, count));
            }
            Console.WriteLine();
        }
        if (calls)
            Console.WriteLine(string.Format(inv, "calls of the frame loop that allocated in play (bytes, calls, what); {0:N0} B in {1} frames came from outside them (scene end of frame, destruction, input):", untold, untoldFrames));
        if (calls)
            foreach (var (what, (b, c)) in byCall.OrderByDescending(kv => kv.Value.bytes).Take(40))
                Console.WriteLine(string.Format(inv, "  {0,10:N0} B {1,6} x  {2}", b, c, what));
        if (logged.Count > 0)
        {
            Console.WriteLine("lines logged in allocating frames (count x line):");
            foreach (var (line, count) in logged.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine(string.Format(inv, "  {0,6} x {1}", count, line.Length > 120 ? line[..120] : line));
            Console.Write("allocating frames that logged nothing (bytes x frames):");
            foreach (var (size, count) in quiet.Take(30))
                Console.Write(string.Format(inv, " {0}x{1}", size, count));
            Console.WriteLine();
        }
        if (built.Count > 0)
        {
            Console.WriteLine("root objects built in play (name x count):");
            foreach (var (name, count) in built.OrderByDescending(kv => kv.Value))
                Console.WriteLine(string.Format(inv, "  {0,6} x {1}", count, name));
        }
        Console.WriteLine("sampled types in play:");
        var rows = new List<KeyValuePair<string, long>>(listener.bytesByType);
        rows.Sort((a, b) => b.Value.CompareTo(a.Value));
        foreach (var (type, bytes) in rows)
            Console.WriteLine(string.Format(inv, "  {0,12:N0} bytes sampled  {1}", bytes, type));
        if (rows.Count == 0)
            Console.WriteLine("  (none sampled)");
        return 0;
    }
}

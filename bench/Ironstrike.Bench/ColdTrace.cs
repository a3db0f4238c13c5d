/*
 * Plays one autoplay run headless and sorts the runtime's events into the stretches between
 * wall-clock marks. Run starts the listener, steps the host and adds a mark at set frame counts,
 * then takes the gathered events and assigns each to a stretch by its start time. Marks and events
 * are both in UTC, which is what lets them be compared. RuntimeEvents keeps only events raised on
 * the thread whose id it is given, so Run must create it on the same thread that steps the host.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Bench;

/// <summary>
/// Where a fresh process's first mission spends its wall time: the autoplay bench's first run played
/// with the runtime's own events listened to (methods compiled by the JIT, precompiled methods bound on
/// their first call, types loaded, collections), counted by stretch of frames and set beside each
/// stretch's wall time. The listening itself costs time, so the stretches' sum is above the plain cold
/// run's; read it for shares, not for the figure.
///   dotnet run -c Release --project bench/Ironstrike.Bench -- coldtrace [--scene GamePlay1] [--mode 1] [--top 25] [--quiet]
/// --quiet plays the run with nothing listened to, timed by the same stretches.
/// </summary>
internal static class ColdTrace
{
    /// <summary>
    /// Returns 0 on both ways out. A --mode or --top that is not an integer throws from int.Parse
    /// before the host starts.
    /// </summary>
    public static int Run(string[] args)
    {
        string scene = Arg(args, "--scene") ?? "GamePlay1";
        int mode = int.Parse(Arg(args, "--mode") ?? "1", CultureInfo.InvariantCulture);
        int top = int.Parse(Arg(args, "--top") ?? "25", CultureInfo.InvariantCulture);
        bool quiet = Array.IndexOf(args, "--quiet") >= 0;
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var main = DateTime.UtcNow;
        using var listener = quiet ? null : new RuntimeEvents(GetThreadId());
        // Let the listener's session start before anything is timed.
        Thread.Sleep(quiet ? 0 : 300);
        // marks and ticks run in parallel: whoever adds to one must add to the other, because
        // --marks pairs them by index. The leading 0 only keeps the indexes level, as the first
        // mark is skipped there.
        var marks = new List<(string what, DateTime at)> { ("main", main) };
        var ticks = new List<long> { 0 };
        // The first stretch is measured from here, which keeps the listener's start and the sleep
        // above out of the table.
        var before = DateTime.UtcNow;
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Seed = 1,
            Setup = r =>
            {
                GameScenes.Install(r);
                Preferences.For(r.Store).Mode = mode;
                r.Store.SetInt(PrefsKeys.CurrentLevel, 0);
            },
        });
        marks.Add(("host started", DateTime.UtcNow));
        ticks.Add(Stopwatch.GetTimestamp());
        var bot = AutoplayBot.Attach(host.Runtime);
        host.Runtime.Scenes.LoadScene(scene);
        marks.Add(("bot, load asked", DateTime.UtcNow));
        ticks.Add(Stopwatch.GetTimestamp());
        // Must stay ascending, since next only moves forward. Ends that are not reached get no
        // row: a run done at frame 450 has its last two marks at frame 300 and at the end, so its
        // last row covers 150 frames.
        int[] ends = [1, 2, 3, 10, 30, 100, 300, 600, 1000];
        long frames = 0;
        int next = 0;
        // The cap is 36,000 frames, ten minutes of game time at 1/60 s, so a bot that does not
        // finish cannot hold the process for ever.
        while (!bot.IsDone && frames < 60 * 600)
        {
            host.Runtime.Update(1f / 60f);
            host.Runtime.EndFrame();
            frames++;
            if (next < ends.Length && frames == ends[next])
            {
                marks.Add(("frame " + frames, DateTime.UtcNow));
                ticks.Add(Stopwatch.GetTimestamp());
                next++;
            }
        }
        marks.Add(("end (frame " + frames + ")", DateTime.UtcNow));
        ticks.Add(Stopwatch.GetTimestamp());
        bot.Detach();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "process start to Main: {0:0.0} ms; Main to host start: {1:0.0} ms; outcome {2}",
            (main - processStart).TotalMilliseconds, (before - main).TotalMilliseconds, bot.Current?.outcome));
        // The stretches' ends on the system's monotonic clock, to split a profile taken with that clock
        // (perf record -k CLOCK_MONOTONIC) by stretch.
        if (Array.IndexOf(args, "--marks") >= 0 && Stopwatch.Frequency == 1_000_000_000)
            Console.WriteLine("marks: " + string.Join(' ', marks.Skip(1).Select((m, i) => m.what.Replace(' ', '_') + "=" + ticks[i + 1].ToString(CultureInfo.InvariantCulture))));
        // Runtime events reach a listener with some delay, so wait for the late ones before
        // copying. The last mark is already set, so this wait falls in no stretch.
        Thread.Sleep(quiet ? 0 : 1500);
        var events = listener?.Take() ?? [];
        Console.WriteLine("stretch                      wall ms   jit n  jit ms  r2r bound  types  gcs");
        for (int i = 1; i < marks.Count; i++)
        {
            var (from, to) = (marks[i - 1].at, marks[i].at);
            if (i == 1)
                from = before;
            int jit = 0, r2r = 0, types = 0, gcs = 0;
            double jitMs = 0;
            foreach (var e in events)
            {
                // The range is half open, so an event exactly on a mark counts once, in the later
                // stretch. Only the start decides: a compilation begun 1 ms before a mark and
                // lasting 5 ms puts all 5 ms in the earlier stretch.
                if (e.at < from || e.at >= to)
                    continue;
                switch (e.kind)
                {
                    case Kind.Jit: jit++; jitMs += e.ms; break;
                    case Kind.R2R: r2r++; break;
                    case Kind.Type: types++; break;
                    case Kind.Gc: gcs++; break;
                }
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-26} {1,8:0.0} {2,7} {3,7:0.0} {4,10} {5,6} {6,4}",
                (i == 1 ? "" : marks[i - 1].what + " → ") + marks[i].what, (to - from).TotalMilliseconds, jit, jitMs, r2r, types, gcs));
        }
        // With --quiet the list is empty: the table above shows wall times with zero counts, and
        // nothing is left to list.
        if (events.Count == 0)
            return 0;
        if (Arg(args, "--list") is { } list)
            File.WriteAllLines(list, events.Where(e => e.at >= before).OrderBy(e => e.at).Select(e => string.Format(CultureInfo.InvariantCulture,
                "{0,8:0.00} {1} {2:0.000} {3}", (e.at - before).TotalMilliseconds, e.kind, e.ms, e.name)));
        Console.WriteLine($"slowest JIT compilations from host start to end (of {events.Count(e => e.kind == Kind.Jit && e.at >= before)}):");
        foreach (var e in events.Where(e => e.kind == Kind.Jit && e.at >= before).OrderByDescending(e => e.ms).Take(top))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,6:0.00} ms  +{1,6:0.0}  {2}", e.ms, (e.at - before).TotalMilliseconds, e.name));
        Console.WriteLine("JIT compilations by generic type (count, ms):");
        // Ordered by summed time, so a type with many short compilations can rank above one with a
        // single slow one.
        foreach (var g in events.Where(e => e.kind == Kind.Jit && e.at >= before).GroupBy(e => Owner(e.name)).OrderByDescending(g => g.Sum(e => e.ms)).Take(top))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,4} {1,6:0.0}  {2}", g.Count(), g.Sum(e => e.ms), g.Key));
        return 0;
    }

    /// <summary>
    /// Cuts at the first "::", so "List::Add" gives "List". A name that begins with "::" has no
    /// type part and is kept whole, forming its own group.
    /// </summary>
    static string Owner(string name)
    {
        int colon = name.IndexOf("::", StringComparison.Ordinal);
        return colon > 0 ? name[..colon] : name;
    }

    /// <summary>
    /// Null when the flag is absent or is the last argument; otherwise the next argument,
    /// unchecked.
    /// </summary>
    static string? Arg(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    enum Kind { Jit, R2R, Type, Gc }

    /// <summary>
    /// at is the start in UTC, not the moment of reporting. ms stays 0 for R2R and Gc, which are
    /// recorded as single instants.
    /// </summary>
    record struct Event(Kind kind, DateTime at, double ms, string name);

    /// <summary>
    /// The operating system's thread id, which is what OSThreadId holds; a managed thread id would
    /// not match. It needs glibc on Linux, but a --quiet run does not call it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "gettid")]
    static extern int GetThreadId();

    /// <summary>The runtime's events raised on one thread (the game's), timed and named.</summary>
    sealed class RuntimeEvents(int thread) : EventListener
    {
        /// <summary>
        /// Concurrent, because events can arrive on another thread while Take copies. Keep these as
        /// field initialisers: they run before the base constructor, which already calls
        /// OnEventSourceCreated for existing sources.
        /// </summary>
        readonly ConcurrentQueue<Event> events = new();
        readonly ConcurrentDictionary<ulong, (DateTime at, string name)> started = new();
        readonly ConcurrentDictionary<int, DateTime> typeStarted = new();

        public List<Event> Take() => [.. events];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                // GC 0x1, Loader 0x8, Jit 0x10, CompilationDiagnostic 0x2000000000, TypeDiagnostic 0x8000000000.
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x1 | 0x8 | 0x10 | 0x2000000000 | 0x8000000000));
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Drops work on other threads, such as background recompilation, which does not run in
            // the game thread's own time.
            if (e.OSThreadId != thread)
                return;
            var at = e.TimeStamp.ToUniversalTime();
            switch (e.EventName)
            {
                case "MethodJittingStarted_V1":
                    started[Convert.ToUInt64(e.Payload![0], CultureInfo.InvariantCulture)] = (at, e.Payload[4] + "::" + e.Payload[5]);
                    break;
                case "MethodLoadVerbose_V1":
                case "MethodLoadVerbose_V2":
                    // Pairs the load with its start by method id: started at 12.0 ms and loaded at
                    // 14.5 ms gives a 2.5 ms event placed at 12.0. A load with no recorded start
                    // was not seen compiling and is ignored.
                    if (started.TryRemove(Convert.ToUInt64(e.Payload![0], CultureInfo.InvariantCulture), out var s))
                        events.Enqueue(new Event(Kind.Jit, s.at, (at - s.at).TotalMilliseconds, s.name));
                    break;
                case "R2RGetEntryPoint":
                    events.Enqueue(new Event(Kind.R2R, at, 0, e.Payload![1] + "::" + e.Payload[2]));
                    break;
                case "TypeLoadStart":
                    typeStarted[Convert.ToInt32(e.Payload![0], CultureInfo.InvariantCulture)] = at;
                    break;
                case "TypeLoadStop":
                    int id = Convert.ToInt32(e.Payload![0], CultureInfo.InvariantCulture);
                    // Loads can nest, and the id keeps each stop with its own start. A stop
                    // without one is still counted, at its own time with 0 ms.
                    var since = typeStarted.TryRemove(id, out var t0) ? t0 : at;
                    events.Enqueue(new Event(Kind.Type, since, (at - since).TotalMilliseconds, e.Payload.Count > 4 ? e.Payload[4]?.ToString() ?? "" : ""));
                    break;
                case "GCStart_V2":
                    events.Enqueue(new Event(Kind.Gc, at, 0, ""));
                    break;
            }
        }
    }
}

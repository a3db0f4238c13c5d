/*
 * Exercises the engine's shared services in short tests: the seeded random source, the main-thread
 * queue, the bounded log, the static resets, and the start, bounded run and disposal of a headless
 * host. Tests that need a running engine start a host and step its frames by hand, so callbacks
 * and time move on just when the test says so. The random and log tests build their service
 * directly and need no host.
 */
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class ServiceTests
{
    [Fact]
    public void The_same_seed_gives_the_same_game()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var c = new GameRandom(8);
        var seqA = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        var seqB = Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray();
        var seqC = Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)).ToArray();

        Assert.Equal(seqA, seqB);
        Assert.NotEqual(seqA, seqC);

        // By now a has drawn 20 numbers, so matching seqA again shows that Reseed restarts the
        // sequence instead of carrying on from where it stood.
        a.Reseed(7);
        Assert.Equal(seqA, Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray());
    }

    [Fact]
    public void Integer_ranges_exclude_the_top_and_float_ranges_stay_inside_both_ends()
    {
        // The fixed seed makes the outcome repeatable, and 2000 draws over three values leave
        // practically no chance of one being missed.
        var r = new GameRandom(1);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
            ints.Add(r.Range(2, 5));
        Assert.Equal(new[] { 2, 3, 4 }, ints.OrderBy(x => x));

        // An empty range (3 to 3) and a reversed one (3 to 1) both give back the first argument
        // instead of throwing.
        Assert.Equal(3, r.Range(3, 3));
        Assert.Equal(3, r.Range(3, 1));
        Assert.Equal(1.5f, r.Range(1.5f, 1.5f));

        for (int i = 0; i < 2000; i++)
        {
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
    }

    [Fact]
    public async Task Callbacks_from_other_threads_run_on_the_main_thread_at_the_next_frame()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var ranOn = new List<int>();
        var order = new List<string>();

        // Awaiting the pool task guarantees that "first" is queued before the callbacks below. The
        // test may resume on another thread, so the thread id is read after this point.
        await Task.Run(() => host.Runtime.MainThread.Enqueue(() =>
        {
            ranOn.Add(Environment.CurrentManagedThreadId);
            order.Add("first");
            // Queued by a callback: waits for the frame after.
            host.Runtime.MainThread.Enqueue(() => order.Add("later"));
        }));
        // The throwing callback sits between two good ones, to show that a fault is logged, does
        // not escape Step and does not hold up the rest of the queue.
        host.Runtime.MainThread.Enqueue(() => throw new InvalidOperationException("sdk fault"));
        host.Runtime.MainThread.Enqueue(() => order.Add("second"));
        Assert.Empty(order);
        // Whichever thread steps the frames is the main thread.
        int mainThread = Environment.CurrentManagedThreadId;

        host.Step();
        Assert.Equal(new[] { "first", "second" }, order);
        host.Step();

        Assert.Equal(new[] { "first", "second", "later" }, order);
        Assert.Equal(new[] { mainThread }, ranOn);
        Assert.Contains("Main-thread callback failed: InvalidOperationException: sdk fault", host.Log.Lines);
    }

    [Fact]
    public void The_log_keeps_the_newest_lines_when_its_ring_is_full()
    {
        var log = new Log(capacity: 16);
        var sunk = new List<string>();
        log.AddSink((_, line) => sunk.Add(line));
        for (int i = 0; i < 20; i++)
            log.Info("line " + i);
        log.MinimumLevel = LogLevel.Warning;
        log.Info("dropped");

        Assert.Equal(Enumerable.Range(4, 16).Select(i => "line " + i), log.Lines);
        Assert.True(log.Contains("line 19"));
        Assert.False(log.Contains("line 3"));
        Assert.False(log.Contains("dropped"));
        Assert.Equal(20, sunk.Count);
        var tail = new List<string>();
        log.Tail(tail, 2);
        Assert.Equal(new[] { "line 18", "line 19" }, tail);
    }

    static class Counted
    {
        public static int kills;

        /// <summary>
        /// An explicit static constructor runs before the first access to a static member, so
        /// calling the empty Touch is enough to register the reset.
        /// </summary>
        static Counted() => StaticState.Register(() => kills = 0);

        public static void Touch() { }
    }

    [Fact]
    public void Class_wide_state_is_reset_when_a_host_starts()
    {
        Counted.Touch();
        Counted.kills = 5;

        using var host = HeadlessHost.Start();

        Assert.Equal(0, Counted.kills);
    }

    [Fact]
    public void Disposing_the_host_destroys_everything_and_flushes_the_store()
    {
        // The backend is created outside the host so that a second store can read it after
        // disposal; the value is there only if Dispose wrote it out.
        var backend = new Ironstrike.Engine.Storage.MemoryPrefsBackend();
        var host = HeadlessHost.Start(new HeadlessOptions { Backend = backend });
        var rec = host.Scene.Create("a").AddComponent<Recorder>();
        rec.recordFrames = false;
        host.Step();
        host.Runtime.Store.SetInt("Score", 10);

        host.Dispose();

        Assert.Equal("a:OnDestroy", rec.journal[^1]);
        Assert.Equal(10, new Ironstrike.Engine.Storage.PrefsStore(backend, new Log()).GetInt("Score"));
    }

    [Fact]
    public void Run_until_gives_up_after_its_limit()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { FrameTime = 0.1f });

        // One second at 0.1 s a frame is about ten frames; the range below leaves room for one
        // more from rounding. The second run carries on from there and stops at frame 12.
        Assert.False(host.RunUntil(() => false, maxSeconds: 1f));
        Assert.InRange(host.Runtime.Time.unscaledTime, 0.99, 1.11);
        Assert.True(host.RunUntil(() => host.Frames >= 12));
        Assert.Equal(12, host.Frames);
    }

    [Fact]
    public void The_engine_references_no_renderer()
    {
        var refs = typeof(Runtime).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");

        Assert.DoesNotContain(refs, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }
}

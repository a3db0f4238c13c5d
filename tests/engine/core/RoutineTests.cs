/*
 * Checks when routines resume, what stops them and what they cost. Small behaviours supply the
 * bodies and leave their progress in plain fields, which the tests read after stepping the host.
 * StartRoutine runs a body up to its first yield at once, so whatever a body depends on has to be
 * set beforehand. From there on, a routine moves only when the host steps a frame.
 */
using System.Collections;

namespace Ironstrike.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>Runs one wait and counts how far the routine got.</summary>
    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// 0 means the body never began, 1 that it reached its wait, 2 that the wait ended.
        /// </summary>
        public int stage;
        /// <summary>
        /// Called when the body reaches its yield, so set it before starting. The default null
        /// waits one frame.
        /// </summary>
        public Func<Wait?> makeWait = () => null;

        public IEnumerator Body()
        {
            stage = 1;
            yield return makeWait();
            stage = 2;
        }
    }

    /// <summary>
    /// Game waits scale with time: at 0.5, 1.5 s stepped is 0.75 s of game time and too short,
    /// while 2.0 s makes exactly 1. Real waits ignore the scale: at 3, half a second stepped is 1.5
    /// s of game time and still not enough.
    /// </summary>
    public static TheoryData<string, float, float, bool> WaitCases => new()
    {
        // kind, time scale, seconds stepped, resumed
        { "game 1s", 1f, 0.9f, false },
        { "game 1s", 1f, 1.0f, true },
        { "game 1s", 0f, 10f, false },
        { "game 1s", 0.5f, 1.5f, false },
        { "game 1s", 0.5f, 2.0f, true },
        { "real 1s", 0f, 0.9f, false },
        { "real 1s", 0f, 1.0f, true },
        { "real 1s", 3f, 0.5f, false },
        { "frame", 1f, 0.02f, true },
        { "frame", 0f, 0.02f, true },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Waits_resume_on_their_own_clock(string kind, float scale, float seconds, bool resumed)
    {
        using var host = HostFixtures.OneStepPerFrame();
        host.Runtime.Time.timeScale = scale;
        var w = host.Scene.Create("w").AddComponent<Waiter>();
        w.makeWait = kind switch
        {
            "game 1s" => () => Wait.Seconds(1f),
            "real 1s" => () => Wait.RealSeconds(1f),
            _ => () => null,
        };

        w.StartRoutine(w.Body());
        // The first part has run without a single step.
        Assert.Equal(1, w.stage);
        host.RunFor(seconds);

        Assert.Equal(resumed ? 2 : 1, w.stage);
    }

    sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Frame numbers noted right after each yield returns.
        /// </summary>
        public readonly List<long> resumedOnFrames = new();
        public bool startInUpdate;

        protected internal override void Update()
        {
            if (!startInUpdate)
                return;
            // Cleared before starting, so later updates do not start a second loop.
            startInUpdate = false;
            StartRoutine(Loop());
        }

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                resumedOnFrames.Add(runtime.Time.frameCount);
            }
        }
    }

    [Fact]
    public void Waiting_one_frame_resumes_in_the_next_frame_whoever_started_it()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var fromUpdate = host.Scene.Create("a").AddComponent<Ticker>();
        fromUpdate.startInUpdate = true;
        var fromOutside = host.Scene.Create("b").AddComponent<Ticker>();
        // Frame 0: the update of the first ticker starts its loop here. The second is started
        // between frames 0 and 1, and both must first resume in frame 1.
        host.Step();
        fromOutside.StartRoutine(fromOutside.Loop());

        host.Steps(3);

        // Both resume once per frame; neither loses a frame to when it was started.
        Assert.Equal(new long[] { 1, 2, 3 }, fromUpdate.resumedOnFrames);
        Assert.Equal(new long[] { 1, 2, 3 }, fromOutside.resumedOnFrames);
    }

    [Fact]
    public void Wait_until_checks_once_a_frame_and_a_throwing_condition_ends_only_its_routine()
    {
        using var host = HostFixtures.OneStepPerFrame();
        bool open = false;
        int checks = 0;
        var ok = host.Scene.Create("ok").AddComponent<Waiter>();
        // Counts its own calls, to show that the condition is asked once per step and not at the
        // start.
        ok.makeWait = () => Wait.Until(() => { checks++; return open; });
        var bad = host.Scene.Create("bad").AddComponent<Waiter>();
        bad.makeWait = () => Wait.Until(() => throw new InvalidOperationException("broken condition"));
        ok.StartRoutine(ok.Body());
        bad.StartRoutine(bad.Body());

        host.Steps(3);
        Assert.Equal(3, checks);
        // Seen by the check in the fourth step, which lets the routine finish.
        open = true;
        host.Step();

        Assert.Equal(2, ok.stage);
        Assert.Equal(1, bad.stage);
        Assert.Contains(host.Log.Lines, l => l.Contains("broken condition", StringComparison.Ordinal));
        // One routine ended by finishing and the other by its exception; neither is left in the
        // count.
        Assert.Equal(0, host.Runtime.RoutineCount);
    }

    /// <summary>A body kept and started again: one step, half a second, one more.</summary>
    sealed class Repeater : Behaviour
    {
        /// <summary>
        /// One body and one wait object serve every run, so repeating a run allocates nothing on
        /// the test's side.
        /// </summary>
        public readonly Steps steps = new();

        public sealed class Steps : IEnumerator
        {
            readonly WaitSeconds half = Wait.Seconds(0.5f);
            public int stage;

            public object? Current => half;

            /// <summary>
            /// The first call makes stage 1 and returns true, so the half second is waited; the
            /// second makes it 2 and returns false, which ends the run.
            /// </summary>
            public bool MoveNext() => ++stage < 2;

            public void Reset() => stage = 0;

            /// <summary>
            /// Rewinds and hands back the same object. The previous run must be over, since both
            /// would share the one stage.
            /// </summary>
            public IEnumerator Again()
            {
                stage = 0;
                return this;
            }
        }
    }

    [Fact]
    public void A_routine_run_without_a_handle_steps_as_a_started_one_stops_with_its_object_and_its_record_is_reused()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var started = host.Scene.Create("started").AddComponent<Waiter>();
        started.makeWait = () => Wait.Seconds(0.5f);
        var run = host.Scene.Create("run").AddComponent<Repeater>();
        // Besides comparing the two ways of running, these rounds take RunRoutine through its
        // first use before allocations are measured.
        for (int round = 0; round < 3; round++)
        {
            started.StartRoutine(started.Body());
            run.RunRoutine(run.steps.Again());
            for (int frame = 0; frame < 45; frame++)
            {
                // Compared before every step, so the two must resume in the same frame and not
                // just both end.
                Assert.Equal(started.stage, run.steps.stage);
                host.Step();
            }
            Assert.Equal(2, run.steps.stage);
        }
        Assert.Equal(0, host.Runtime.RoutineCount);

        int ended = 0;
        // Counts allocations of this thread only, with the host stepped on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            run.RunRoutine(run.steps.Again());
            host.RunFor(0.6f);
            // Counted here and asserted later, so that no assertion allocates inside the measured
            // stretch.
            if (run.steps.stage == 2)
                ended++;
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        Assert.Equal(3, ended);

        // Stopped with its object, it never resumes; the next run takes the record and runs only its own body.
        run.RunRoutine(run.steps.Again());
        run.gameObject.SetActive(false);
        host.Step();
        run.gameObject.SetActive(true);
        host.RunFor(1f);
        Assert.Equal(1, run.steps.stage);
        // A second component with its own body. Were the old body still attached to the reused
        // record, the first stage would move on from 1.
        var other = run.gameObject.AddComponent<Repeater>();
        other.RunRoutine(other.steps.Again());
        host.RunFor(1f);
        Assert.Equal((1, 2), (run.steps.stage, other.steps.stage));
    }

    /// <summary>
    /// Names handled by the switch in the test; "stopped" takes its default branch.
    /// </summary>
    public static TheoryData<string> StopCases => new() { "deactivated", "parent deactivated", "destroyed", "stopped" };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void A_stopped_routine_never_resumes(string how)
    {
        using var host = HostFixtures.OneStepPerFrame();
        var parent = host.Scene.Create("parent");
        var go = parent.CreateChild("w");
        var w = go.AddComponent<Waiter>();
        w.makeWait = () => Wait.Seconds(0.5f);
        var r = w.StartRoutine(w.Body());
        // The routine is now in the middle of its wait, well short of half a second.
        host.Step();

        switch (how)
        {
            case "deactivated":
                go.SetActive(false);
                host.Step();
                // Switched back on, so that a routine merely paused by the inactive object would
                // show itself.
                go.SetActive(true);
                break;
            case "parent deactivated":
                parent.SetActive(false);
                host.Step();
                parent.SetActive(true);
                break;
            case "destroyed":
                EngineObject.Destroy(go);
                break;
            default:
                w.StopRoutine(r);
                break;
        }
        // Four times the wait, ample for a routine that was still alive.
        host.RunFor(2f);

        Assert.Equal(1, w.stage);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Disabling_the_component_alone_does_not_stop_its_routine()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var w = host.Scene.Create("w").AddComponent<Waiter>();
        w.makeWait = () => Wait.Seconds(0.5f);
        w.StartRoutine(w.Body());
        // Only the component is switched off; its object stays active, and that is what keeps the
        // routine going.
        w.enabled = false;

        host.RunFor(1f);

        Assert.Equal(2, w.stage);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object_and_says_so()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var go = host.Scene.Create("off");
        var w = go.AddComponent<Waiter>();
        go.SetActive(false);

        // Still returns a handle, one that is not running, and the body is not entered: stage
        // stays 0.
        var r = w.StartRoutine(w.Body());

        Assert.False(r.IsRunning);
        Assert.Equal(0, w.stage);
        Assert.Contains("Routine of Waiter on 'off' not started: the object is inactive", host.Log.Lines);
    }

    sealed class Nester : Behaviour
    {
        public readonly List<string> trace = new();

        public IEnumerator Outer()
        {
            trace.Add("outer begins");
            // Yielding an enumerator runs it at once to its first wait, so both "begins" lines
            // appear before any step.
            yield return Inner();
            trace.Add("outer ends");
        }

        IEnumerator Inner()
        {
            trace.Add("inner begins");
            yield return Wait.Seconds(0.5f);
            trace.Add("inner ends");
        }
    }

    [Fact]
    public void A_routine_that_yields_another_waits_for_it_to_finish()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var n = host.Scene.Create("n").AddComponent<Nester>();

        n.StartRoutine(n.Outer());
        Assert.Equal(new[] { "outer begins", "inner begins" }, n.trace);
        host.RunFor(0.4f);
        Assert.Equal(2, n.trace.Count);
        // 0.4 and 0.2 make 0.6 s, past the inner wait of 0.5; the outer body then goes on as well.
        host.RunFor(0.2f);

        Assert.Equal(new[] { "outer begins", "inner begins", "inner ends", "outer ends" }, n.trace);
    }

    sealed class Loader : Behaviour
    {
        /// <summary>
        /// Filled before the first yield, hence already set when StartRoutine returns.
        /// </summary>
        public AsyncLoad? load;
        /// <summary>
        /// A value progress does not take in this test, so a routine that never resumed is told
        /// apart.
        /// </summary>
        public float progressSeenOnResume = -1f;
        public string sceneSeenOnResume = "";

        public IEnumerator LoadLevel()
        {
            load = SceneManager.LoadSceneAsync("Level");
            yield return load;
            progressSeenOnResume = load!.progress;
            sceneSeenOnResume = runtime.ActiveScene.name;
        }
    }

    [Fact]
    public void A_routine_waiting_on_an_async_load_resumes_once_the_scene_is_active()
    {
        using var host = HostFixtures.OneStepPerFrame(rt => rt.Scenes.Add("Level", s => s.Create("level object")));
        var go = host.Scene.Create("loader");
        var loader = go.AddComponent<Loader>();
        // Without this the loader would go with the old scene and its routine would stop before
        // resuming.
        loader.DontDestroyOnLoad(go);

        loader.StartRoutine(loader.LoadLevel());
        host.RunUntil(() => loader.load!.isDone, 5f);
        // One more frame for the routine to resume, in case the load finished after its check.
        host.Step();

        Assert.Equal(1f, loader.progressSeenOnResume);
        Assert.Equal("Level", loader.sceneSeenOnResume);
    }
}

/*
 * Checks that failing game code costs one log line and never the frame. Thrower fails in the one
 * call named by throwIn, while a Counter on another object shows that the rest keeps running.
 * Other tests make engine event handlers throw, give the host an unusable frame time, and ask for
 * a destroy the engine refuses. Each steps a headless host and then reads its log.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class FaultToleranceTests
{
    /// <summary>Throws from the call it is told to, with a message of two lines.</summary>
    sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Must be set before Awake runs, since Awake compares it and also decides from it whether
        /// to start the routine or the delayed call.
        /// </summary>
        public string throwIn = "";

        /// <summary>
        /// The line break in the message is there to show that the log joins the parts into one
        /// line.
        /// </summary>
        void Fail(string where)
        {
            if (throwIn == where)
                throw new InvalidOperationException("first line\nsecond line");
        }

        protected internal override void Awake()
        {
            Fail("Awake");
            if (throwIn == "routine")
                StartRoutine(Throwing());
            if (throwIn == "Boom")
                Invoke(nameof(Boom), 0.01f);
        }

        System.Collections.IEnumerator Throwing()
        {
            // Waiting a frame makes the exception come from a resumed routine and not from inside
            // Awake, which started it.
            yield return null;
            Fail("routine");
        }

        void Boom() => Fail("Boom");

        protected internal override void OnEnable() => Fail("OnEnable");

        protected internal override void Start() => Fail("Start");

        protected internal override void Update() => Fail("Update");

        protected internal override void LateUpdate() => Fail("LateUpdate");

        protected internal override void FixedUpdate() => Fail("FixedUpdate");

        protected internal override void OnDisable() => Fail("OnDisable");

        protected internal override void OnDestroy() => Fail("OnDestroy");
    }

    [Theory]
    [InlineData("Awake", 1)]
    [InlineData("OnEnable", 1)]
    [InlineData("Start", 1)]
    [InlineData("Update", 4)]
    [InlineData("LateUpdate", 4)]
    [InlineData("FixedUpdate", 3)]
    [InlineData("routine", 1)]
    [InlineData("Boom", 1)]            // a delayed call
    [InlineData("OnDisable", 1)]
    [InlineData("OnDestroy", 1)]
    public void An_exception_from_any_call_is_one_log_line_and_the_other_components_carry_on(string where, int lines)
    {
        using var host = HeadlessHost.Start();
        // Four frames of 1/60 s hold three whole steps of 0.02 s (0.067 / 0.02 = 3.3), hence the 3
        // expected for FixedUpdate.
        host.Runtime.Time.fixedDeltaTime = 0.02f;
        // The name is assigned while the template builds the object; the Awake case can only log
        // its line if Awake comes after that.
        var template = new ObjectTemplate("bad", go => go.AddComponent<Thrower>().throwIn = where);
        var bad = template.Instantiate(host.Scene, Vector3.Zero, Quaternion.Identity);
        var good = host.Scene.Create("good").AddComponent<Counter>();

        host.Steps(3);
        // The destroy takes effect at the end of the next step, so the object still gets a fourth
        // Update and LateUpdate. That is where the count of 4 comes from; Start is not tried again
        // after failing, so it stays at 1.
        EngineObject.Destroy(bad);
        host.Step();

        string line = $"Thrower.{where} on 'bad': InvalidOperationException: first line second line";
        Assert.Equal(lines, host.Log.Count(line));
        foreach (var l in host.Log.Lines)
            Assert.DoesNotContain('\n', l);
        Assert.Equal((4, 4), (good.updates, good.lateUpdates));
        // The variable still holds its reference; the engine's own == reports a destroyed object
        // as null.
        Assert.True(bad == null);
    }

    [Fact]
    public void Failing_handlers_of_engine_events_are_logged_and_the_frame_goes_on()
    {
        using var host = HeadlessHost.Start();
        host.Runtime.Scenes.Add("Next", scene => scene.Create("thing"));
        var c = host.Scene.Create("survivor").AddComponent<Counter>();
        // Without this the counter would go with the old scene and could not show that all three
        // frames finished.
        c.DontDestroyOnLoad(c.gameObject);
        host.Runtime.FrameUpdated += () => throw new InvalidOperationException("frame");
        host.Runtime.SceneActivated += _ => throw new InvalidOperationException("scene");
        var load = host.Runtime.Scenes.LoadSceneAsync("Next")!;
        // Attached before any step, so it is in place when the load completes.
        load.completed += _ => throw new InvalidOperationException("load");

        host.Steps(3);

        Assert.True(load.isDone);
        Assert.Equal("Next", host.Scene.name);
        Assert.Equal(3, c.lateUpdates);
        // The failures must not leave an entry in the store either.
        Assert.Equal(0, host.Runtime.Store.Count);
        Assert.True(host.Log.Contains("Frame handler failed: InvalidOperationException: frame"));
        Assert.True(host.Log.Contains("Scene activation handler failed for 'Next': InvalidOperationException: scene"));
        Assert.True(host.Log.Contains("Load completion handler for 'Next' failed: InvalidOperationException: load"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_host_given_no_usable_frame_time_says_so_and_still_runs_for_a_while(float frameTime)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { FrameTime = frameTime });

        // Half a second at the fallback of 1/60 s is 30 frames. With a frame time of zero, game
        // time would never reach the end of the run.
        host.RunFor(0.5f);

        Assert.Equal(30, host.Frames);
        Assert.True(host.Log.Contains($"Frame time {frameTime} is not a positive number of seconds; using 1/60"));
    }

    [Fact]
    public void Destroying_a_transform_alone_is_refused_with_a_log_line()
    {
        using var host = HeadlessHost.Start();
        var obj = host.Scene.Create("obj");
        EngineObject.Destroy(obj.transform);
        host.Step();
        // The step has passed the point where destroys are carried out, so both objects being
        // alive means the request was dropped. Destroying the owner afterwards must still work.
        Assert.True(obj && obj.transform);
        Assert.True(host.Log.Contains("A transform cannot be destroyed on its own; destroy 'obj' instead"));

        EngineObject.Destroy(obj);
        host.Step();
        Assert.True(obj == null);
    }
}

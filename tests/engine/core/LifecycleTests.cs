/*
 * Pins down the order in which the engine calls a component: creation, enabling, first frame,
 * physics step, update, late update, disabling. Each test builds objects on a headless host,
 * advances it with Step or Steps, and compares the whole list of calls a Recorder wrote with the
 * expected one, so a missing, extra or misplaced call fails. Spawner and Thrower cover objects
 * made in mid-frame and components that throw. Objects built directly in the scene are created at
 * once, while scene loads and templates hold creation back until their build callback has
 * finished.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void First_frames_of_an_object_run_in_frame_order()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var rec = host.Scene.Create("a").AddComponent<Recorder>();

        // Checked before any step: Awake and OnEnable have already run inside AddComponent, while
        // Start waits for the first frame.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, rec.journal);
        host.Step();
        host.Step();

        // One FixedUpdate per frame is expected, so this relies on a host that makes exactly one
        // physics step in each Step.
        Assert.Equal(new[]
        {
            "a:Awake", "a:OnEnable",
            "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate",
            "a:FixedUpdate", "a:Update", "a:LateUpdate",
        }, rec.journal);
    }

    /// <summary>
    /// The first value of each row picks the branch in the test's switch. A misspelt one would fall
    /// into the default branch, which plays the disabled component case.
    /// </summary>
    public static TheoryData<string, string[]> ActivationCases => new()
    {
        // Creation waits until the object is first active, and happens once.
        { "created inactive, activated, toggled", new[] { "a:Awake", "a:OnEnable", "a:Start", "a:OnDisable", "a:OnEnable" } },
        // A parent's activation flag reaches the components of its children.
        { "parent toggled", new[] { "child:Awake", "child:OnEnable", "child:Start", "child:OnDisable", "child:OnEnable" } },
        // A disabled component keeps its object active but gets neither first-frame nor frame calls.
        { "component disabled before its first frame", new[] { "a:Awake", "a:OnEnable", "a:OnDisable", "a:OnEnable", "a:Start" } },
    };

    [Theory]
    [MemberData(nameof(ActivationCases))]
    public void Creation_once_and_enable_on_every_activation_change(string scenario, string[] expected)
    {
        using var host = HostFixtures.OneStepPerFrame();
        Recorder rec;
        switch (scenario)
        {
            case "created inactive, activated, toggled":
            {
                var go = host.Scene.Create("a");
                // Must come before AddComponent; on an active object Awake and OnEnable would run
                // inside that call and the journal would not be empty after the step.
                go.SetActive(false);
                rec = go.AddComponent<Recorder>();
                rec.recordFrames = false;
                host.Step();
                Assert.Empty(rec.journal);
                go.SetActive(true);
                host.Step();
                go.SetActive(false);
                host.Step();
                go.SetActive(true);
                host.Step();
                break;
            }
            case "parent toggled":
            {
                var parent = host.Scene.Create("parent");
                var child = parent.CreateChild("child");
                rec = child.AddComponent<Recorder>();
                rec.recordFrames = false;
                host.Step();
                parent.SetActive(false);
                // The child's own flag stays set; only the value combined with its parents turns
                // false, and that is what drives OnDisable and OnEnable.
                Assert.True(child.activeSelf);
                Assert.False(child.activeInHierarchy);
                host.Step();
                parent.SetActive(true);
                host.Step();
                break;
            }
            default:
            {
                rec = host.Scene.Create("a").AddComponent<Recorder>();
                rec.recordFrames = false;
                // The component was enabled when added, so Awake, OnEnable and then OnDisable are
                // recorded before any frame. The three steps must add nothing, and Start comes
                // only in the step after it is enabled again.
                rec.enabled = false;
                host.Steps(3);
                rec.enabled = true;
                host.Step();
                break;
            }
        }
        Assert.Equal(expected, rec.journal);
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_calls_while_its_object_stays_active()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var rec = host.Scene.Create("a").AddComponent<Recorder>();
        host.Step();
        // Drops the creation and first frame calls, so that the list compared below holds only
        // what disabling caused.
        rec.journal.Clear();
        rec.enabled = false;

        host.Steps(3);

        Assert.Equal(new[] { "a:OnDisable" }, rec.journal);
        Assert.True(rec.gameObject.activeInHierarchy);
        Assert.False(rec.isActiveAndEnabled);
    }

    [Fact]
    public void First_frame_call_runs_at_time_scale_zero_and_physics_steps_do_not()
    {
        using var host = HostFixtures.OneStepPerFrame();
        // With no game time passing no physics step falls due, yet Start, Update and LateUpdate
        // still run in both frames.
        host.Runtime.Time.timeScale = 0f;
        var rec = host.Scene.Create("a").AddComponent<Recorder>();

        host.Steps(2);

        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate" }, rec.journal);
    }

    [Fact]
    public void Every_creation_call_of_a_loaded_scene_runs_before_any_first_frame_call()
    {
        // One list shared by the three recorders, since separate lists could not show the order
        // between objects.
        var journal = new List<string>();
        using var host = HostFixtures.OneStepPerFrame(rt => rt.Scenes.Add("Level", scene =>
        {
            foreach (var name in new[] { "first", "second", "third" })
            {
                var r = scene.Create(name).AddComponent<Recorder>();
                // Assigned after AddComponent, yet the Awake lines are expected in this list. That
                // works only because a scene load puts off creation calls until this callback has
                // returned.
                r.journal = journal;
                r.recordFrames = false;
                // Set after AddComponent, as a scene file's values would be.
                r.label = name + "-data";
            }
        }));

        // No Step follows, so the Start calls expected below have to happen within Load itself.
        var scene = host.Load("Level");

        Assert.Equal(new[]
        {
            "first:Awake", "first:OnEnable", "second:Awake", "second:OnEnable", "third:Awake", "third:OnEnable",
            "first:Start", "second:Start", "third:Start",
        }, journal);
        var recs = new List<Recorder>();
        scene.FindAll(recs);
        // Each recorder must have seen its label in Awake, which fails if creation runs before the
        // callback has set the fields.
        Assert.All(recs, r => Assert.Equal(r.gameObject.name + "-data", r.seenInAwake));
    }

    /// <summary>
    /// Makes one object from within Update, in its first frame only, and keeps what that object had
    /// recorded by the time the creating call returned.
    /// </summary>
    sealed class Spawner : Behaviour
    {
        public Recorder? made;
        public string[] callsInsideCreation = [];

        protected internal override void Update()
        {
            if (made is not null)
                return;
            made = runtime.ActiveScene.Create("spawned").AddComponent<Recorder>();
            // A copy, because the journal itself goes on growing after this point.
            callsInsideCreation = made.journal.ToArray();
        }
    }

    [Fact]
    public void An_object_made_at_run_time_is_created_inside_the_creating_call_and_starts_next_frame()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var spawner = host.Scene.Create("spawner").AddComponent<Spawner>();
        host.Step();

        Assert.Equal(new[] { "spawned:Awake", "spawned:OnEnable" }, spawner.callsInsideCreation);
        // Made during the every-frame calls: it joins the after-frame calls only once it has started.
        Assert.Equal(new[] { "spawned:Awake", "spawned:OnEnable" }, spawner.made!.journal);
        // Cleared so that the next list shows the second frame alone, in which the spawned object
        // gets the full set of calls from Start on.
        spawner.made.journal.Clear();
        host.Step();

        Assert.Equal(new[] { "spawned:Start", "spawned:FixedUpdate", "spawned:Update", "spawned:LateUpdate" }, spawner.made.journal);
    }

    [Fact]
    public void A_template_builds_a_whole_tree_and_creation_sees_the_fields_it_set()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var journal = new List<string>();
        // The build callback adds components first and sets their fields afterwards; creation runs
        // once the whole tree stands, parent before child.
        var template = new ObjectTemplate("Enemy", go =>
        {
            var r = go.AddComponent<Recorder>();
            r.journal = journal;
            r.recordFrames = false;
            r.label = "enemy";
            var gun = go.CreateChild("Gun");
            gun.transform.localPosition = new Vector3(0, 1, 0);
            var g = gun.AddComponent<Recorder>();
            g.journal = journal;
            g.recordFrames = false;
            g.label = "gun";
        });

        var made = template.Instantiate(host.Scene, new Vector3(5, 0, 0), MathX.Euler(0, 90, 0));

        Assert.Equal(new[] { "Enemy:Awake", "Enemy:OnEnable", "Gun:Awake", "Gun:OnEnable" }, journal);
        Assert.Equal("enemy", made.GetComponent<Recorder>()!.seenInAwake);
        Assert.Equal("gun", made.transform.Find("Gun")!.GetComponent<Recorder>()!.seenInAwake);
        // The gun sits one unit up from its parent. A turn about the y axis leaves that offset as
        // it is, so (5, 0, 0) plus (0, 1, 0) gives (5, 1, 0).
        AssertNear(new Vector3(5, 1, 0), made.transform.Find("Gun")!.position);
        // A second build is a fresh tree, not the same objects.
        var other = template.Instantiate(host.Scene, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(made, other);
        // Two builds give two roots, as each gun counts as a child and not as a root.
        Assert.Equal(2, host.Scene.RootObjects.Count);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_run()
    {
        using var host = HostFixtures.OneStepPerFrame();
        // Made before the good object, so that an exception ending the frame's round of updates
        // would be likely to cost the good one its call.
        host.Scene.Create("bad").AddComponent<Thrower>();
        var rec = host.Scene.Create("good").AddComponent<Recorder>();

        host.Steps(2);

        // One Update for each of the two frames: the throw neither cuts a frame short nor stops
        // the next one.
        Assert.Equal(2, rec.journal.Count(l => l == "good:Update"));
        Assert.Contains("Thrower.Update on 'bad': InvalidOperationException: boom", host.Log.Lines);
    }

    /// <summary>
    /// Compares by distance, because rotating through a quaternion leaves small rounding errors
    /// that exact equality would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

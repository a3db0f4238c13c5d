/*
 * Checks when components wake in two awkward cases: a scene builder that makes children before
 * their parents, and a template instantiated from inside another component's Awake. Both register
 * a small scene, load it and compare callback counts or journal lines. They rest on the rule that
 * objects built by a scene's builder wake after the builder has finished.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class WakeOrderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_made_before_their_parents_wake_with_the_scene(bool async)
    {
        // The leaf exists first and is moved under objects made later; waking must follow the
        // ancestors' final state, not the order in which the objects were made.
        using var host = HeadlessHost.Start();
        host.Runtime.Scenes.Add("Nested", scene =>
        {
            var leaf = scene.Create("child");
            leaf.AddComponent<Counter>();
            var middle = scene.Create("middle");
            var root = scene.Create("root");
            // The object made first ends up deepest: root, then middle, then child.
            leaf.transform.SetParent(middle.transform);
            middle.transform.SetParent(root.transform);
        });

        if (async)
        {
            host.Runtime.Scenes.LoadSceneAsync("Nested");
            // An asynchronous load finishes during later frames, so the host is stepped until the
            // active scene has changed, for at most one second.
            Assert.True(host.RunUntil(() => host.Scene.name == "Nested", 1f));
        }
        else
            host.Load("Nested");
        // Runs one more frame after the load; a component woken or started twice would show up
        // below as a count of 2.
        host.Step();

        var c = host.Scene.FindAny("child")!.GetComponent<Counter>()!;
        Assert.True(c.gameObject.activeInHierarchy);
        Assert.Equal((1, 1, 1), (c.awakes, c.enables, c.starts));
    }

    sealed class SpawnsInAwake : JournalRecorder
    {
        public ObjectTemplate? template;
        /// <summary>
        /// Stays at -1 if Awake never runs, which tells that case apart from a spawned object that
        /// has not woken yet, where it would be 0.
        /// </summary>
        public int spawnedAwakesWhenBuilt = -1;

        protected internal override void Awake()
        {
            var spawned = template!.Instantiate(gameObject.scene, Vector3.Zero, Quaternion.Identity);
            // Read before this Awake returns, so a 1 shows that the spawned object woke inside the
            // Instantiate call and not later.
            spawnedAwakesWhenBuilt = spawned.GetComponent<Counter>()!.awakes;
            base.Awake();               // noted once the call is over, so nothing may come between
        }
    }

    [Fact]
    public void A_template_built_from_an_awake_wakes_inside_that_call_and_the_rest_of_the_scene_still_wakes_in_order()
    {
        using var host = Journal.Host(out var journal, s => s.Add("Spawn", scene =>
        {
            scene.Create("first").AddComponent<JournalRecorder>();
            // The template is assigned after AddComponent, which works because the component does
            // not wake until the builder has returned.
            scene.Create("spawner").AddComponent<SpawnsInAwake>().template =
                new ObjectTemplate("spawned", go => go.AddComponent<Counter>());
            scene.Create("last").AddComponent<JournalRecorder>();
        }));

        host.Load("Spawn");

        Assert.Equal(1, host.Scene.FindAny("spawner")!.GetComponent<SpawnsInAwake>()!.spawnedAwakesWhenBuilt);
        // The spawned object has a Counter and no journal lines, so the list shows just the three
        // scene objects, undisturbed by the spawn. Lines ending in Update are filtered out because
        // their number depends on the frames run.
        Assert.Equal(new[]
        {
            "first.Awake", "first.OnEnable", "spawner.Awake", "spawner.OnEnable", "last.Awake", "last.OnEnable",
            "first.Start", "spawner.Start", "last.Start",
        }, journal.Lines.FindAll(l => !l.EndsWith("Update", StringComparison.Ordinal)));
        Assert.Equal(1, host.Scene.FindAny("spawned")!.GetComponent<Counter>()!.starts);
    }
}

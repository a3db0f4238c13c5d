/*
 * Tests when trigger entries and exits are raised, to which objects, and how often. A Recorder on
 * an object writes down its calls in order, so comparing the whole list catches missing, doubled
 * and misordered calls alike. ZoneAndBall supplies the usual pair of a trigger box at the origin
 * and a solid ball well outside it, and a test then moves, disables or destroys one of them. Calls
 * are raised while the host steps, so a change is followed by at least one step before the lists
 * are read.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Writes every trigger and collision call it gets as "enter:other", "exit:other", "hit:other".</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Kept in order of arrival and not cleared, so a list covers the whole life of its object.
        /// </summary>
        public readonly List<string> calls = new();

        protected internal override void OnTriggerEnter(Collider other) => calls.Add("enter:" + other.gameObject.name);

        protected internal override void OnTriggerExit(Collider other) => calls.Add("exit:" + other.gameObject.name);

        protected internal override void OnCollisionEnter(Collision collision) => calls.Add("hit:" + collision.gameObject.name);
    }

    /// <summary>
    /// The zone ends at z = 1 and the ball has radius 0.5, so they overlap while the ball's centre
    /// is within 1.5 of the origin. The ball starts at 10, and the recorders are attached before
    /// any step, so the first entry is not missed.
    /// </summary>
    static (BoxCollider zone, SphereCollider ball, Recorder onZone, Recorder onBall) ZoneAndBall(HeadlessHost host)
    {
        var zone = host.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = host.Sphere("ball", new Vector3(0, 0, 10), 0.5f);
        return (zone, ball, zone.gameObject.AddComponent<Recorder>(), ball.gameObject.AddComponent<Recorder>());
    }

    [Fact]
    public void A_collider_moved_through_a_trigger_enters_and_exits_exactly_once_on_both_sides()
    {
        using var host = HeadlessHost.Start();
        var (_, ball, onZone, onBall) = ZoneAndBall(host);

        // Walk it through in small steps, so it is inside for many physics steps.
        for (float z = 10f; z >= -10f; z -= 0.25f)
        {
            // The ball overlaps the zone at 11 of these positions, from 1.25 to -1.25, yet only
            // the first of them may raise an entry.
            ball.transform.position = new Vector3(0, 0, z);
            host.Step();
        }

        Assert.Equal(new[] { "enter:ball", "exit:ball" }, onZone.calls);
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, onBall.calls);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("destroy collider")]
    public void A_collider_removed_while_inside_a_trigger_produces_one_exit(string how)
    {
        using var host = HeadlessHost.Start();
        var (zone, ball, onZone, _) = ZoneAndBall(host);
        ball.transform.position = Vector3.Zero;
        // Several steps with the ball at rest inside show that staying there does not repeat the
        // entry.
        host.Steps(5);
        Assert.Equal(new[] { "enter:ball" }, onZone.calls);

        // The four ways differ in what is left: a disabled collider, an inactive object, no object
        // at all, or an object without its collider. The zone has to get its exit in each case.
        switch (how)
        {
            case "disable collider":
                ball.enabled = false;
                break;
            case "deactivate object":
                ball.gameObject.SetActive(false);
                break;
            case "destroy object":
                EngineObject.Destroy(ball.gameObject);
                break;
            default:
                EngineObject.Destroy(ball);
                break;
        }
        // The extra steps give a second, unwanted exit time to appear.
        host.Steps(10);

        Assert.Equal(new[] { "enter:ball", "exit:ball" }, onZone.calls);
        // The exit must also drop the stored pair, not just report it.
        Assert.Equal(0, host.Runtime.Physics.TriggerPairCount);
        _ = zone;
    }

    [Fact]
    public void A_disabled_trigger_reports_the_exit_to_the_collider_that_was_inside()
    {
        using var host = HeadlessHost.Start();
        var (zone, ball, _, onBall) = ZoneAndBall(host);
        ball.transform.position = Vector3.Zero;
        host.Steps(5);

        // This time the zone goes away and the ball stays as it is, so the exit has to reach the
        // side that did not change.
        zone.gameObject.SetActive(false);
        host.Steps(5);
        zone.gameObject.SetActive(true);
        host.Steps(5);

        // Back on, it finds the ball still there: a fresh entry.
        Assert.Equal(new[] { "enter:zone", "exit:zone", "enter:zone" }, onBall.calls);
    }

    // zone layer, zone's trigger layers, ball layer, ball a trigger, ball's trigger layers, ball made first → do they meet
    [Theory]
    [InlineData(0, ~0, 3, false, ~0, false, true)]
    [InlineData(0, 1 << 3, 3, false, ~0, false, true)]
    [InlineData(0, 1 << 3, 4, false, ~0, false, false)]          // off the zone's layers: neither side hears of it
    [InlineData(0, 1 << 3, 3, true, ~0, false, true)]
    [InlineData(0, 1 << 3, 3, true, ~0, true, true)]
    [InlineData(0, 1 << 3, 3, true, 1 << 5, false, false)]       // two triggers meet only when each takes the other's layer
    [InlineData(0, 1 << 3, 3, true, 1 << 5, true, false)]
    [InlineData(5, 1 << 3, 3, true, 1 << 5, false, true)]
    [InlineData(5, 1 << 3, 3, true, 1 << 5, true, true)]
    [InlineData(5, ~0, 3, true, 1 << 4, true, false)]             // the ball's own layers leave the zone out
    public void A_trigger_meets_only_colliders_on_its_trigger_layers(int zoneLayer, int zoneLayers, int ballLayer, bool ballTrigger,
        int ballLayers, bool ballFirst, bool meet)
    {
        using var host = HeadlessHost.Start();
        // Creating the ball before or after the zone swaps their order of creation. The cases come
        // in such pairs because the result must not depend on which collider is older.
        SphereCollider? ball = ballFirst ? host.Sphere("ball", new Vector3(0, 0, 10), 0.5f, trigger: ballTrigger) : null;
        var zone = host.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        ball ??= host.Sphere("ball", new Vector3(0, 0, 10), 0.5f, trigger: ballTrigger);
        // Layers are set after creation but before the first step, so that no step sees the
        // default ones.
        zone.gameObject.layer = zoneLayer;
        // For two triggers both masks count. A zone on layer 5 that takes layer 3 meets a ball on
        // layer 3 that takes layer 5. With the zone on layer 0 the same ball does not take it, and
        // neither side is called.
        zone.triggerLayers = zoneLayers;
        ball.gameObject.layer = ballLayer;
        ball.triggerLayers = ballLayers;
        var onZone = zone.gameObject.AddComponent<Recorder>();
        var onBall = ball.gameObject.AddComponent<Recorder>();
        // A step with the ball still outside, so that the walk begins from a settled state with no
        // pair.
        host.Step();

        for (float z = 10f; z >= -10f; z -= 0.5f)
        {
            ball.transform.position = new Vector3(0, 0, z);
            host.Step();
        }

        // When they do not meet, both lists must be empty, so a call to one side alone also fails.
        Assert.Equal(meet ? ["enter:ball", "exit:ball"] : Array.Empty<string>(), onZone.calls);
        Assert.Equal(meet ? ["enter:zone", "exit:zone"] : Array.Empty<string>(), onBall.calls);
    }

    [Fact]
    public void Narrowing_a_triggers_layers_while_a_collider_is_inside_reports_one_exit()
    {
        using var host = HeadlessHost.Start();
        var (zone, ball, onZone, onBall) = ZoneAndBall(host);
        // Well inside the zone, where the ball stays: the exit can come only from the change of
        // layers.
        ball.transform.position = new Vector3(0, 0, 0.5f);
        host.Steps(3);
        // All layers except the ball's own.
        zone.triggerLayers = ~(1 << ball.gameObject.layer);
        host.Steps(3);

        Assert.Equal(new[] { "enter:ball", "exit:ball" }, onZone.calls);
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, onBall.calls);
    }

    [Fact]
    public void Colliders_that_never_move_do_not_trigger_each_other()
    {
        using var host = HeadlessHost.Start();
        var scene = host.Scene;
        // The ball is put inside the zone between BeginBuild and EndBuild and is not touched
        // afterwards, so its placing does not count as a move. The other tests move it after
        // creation and do get an entry.
        scene.BeginBuild();
        var (_, ball, onZone, _) = ZoneAndBall(host);
        ball.transform.position = Vector3.Zero;
        scene.EndBuild();

        host.Steps(10);

        Assert.Empty(onZone.calls);
    }

    [Fact]
    public void A_character_mover_raises_trigger_entries_as_it_walks_in()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        // The pickup covers z from -2.5 to -3.5, on the player's path.
        var pickup = host.Box("pickup", new Vector3(0, 0.5f, -3), Vector3.One, trigger: true);
        var onPickup = pickup.gameObject.AddComponent<Recorder>();
        var player = host.Mover("player", Vector3.Zero);
        var onPlayer = player.gameObject.AddComponent<Recorder>();
        player.Settle();

        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.1 add up to 6, enough to enter the pickup and leave it on the far
            // side. The downward part keeps the player on the floor.
            player.Move(new Vector3(0, -0.1f, -0.1f));
            host.Step();
        }

        Assert.Equal(new[] { "enter:player", "exit:player" }, onPickup.calls);
        Assert.Equal(new[] { "enter:pickup", "exit:pickup" }, onPlayer.calls);
        // The walk went straight through: triggers do not block.
        Assert.True(player.transform.position.Z < -5f);
    }

    [Fact]
    public void A_child_collider_of_a_body_reports_to_the_body_object_too()
    {
        using var host = HeadlessHost.Start();
        var zone = host.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var body = host.Scene.Create("body");
        body.transform.position = new Vector3(0, 0, 10);
        // The body object has no collider of its own, so any call it gets must come through the
        // child.
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var onBody = body.AddComponent<Recorder>();
        var part = body.CreateChild("part");
        part.AddComponent<SphereCollider>().radius = 0.3f;
        var onPart = part.AddComponent<Recorder>();
        var onZone = zone.gameObject.AddComponent<Recorder>();

        // At 10 a second for 2 s the body travels from z = 10 to about -10, right through the
        // zone, which ends at 2 and -2. Gravity is off, so it does not drop below the zone on the
        // way.
        rb.velocity = new Vector3(0, 0, -10);
        host.RunFor(2f);

        Assert.Equal(new[] { "enter:zone", "exit:zone" }, onPart.calls);
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, onBody.calls);
        // The zone hears of the child's collider once, not a second time under the body's name.
        Assert.Equal(new[] { "enter:part", "exit:part" }, onZone.calls);
    }

    /// <summary>Turns off whatever enters it, from inside the entry call.</summary>
    sealed class Zapper : Component
    {
        /// <summary>
        /// The other object goes inactive while the entry is still being delivered, so its removal
        /// falls in the middle of the calls for that pair.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => other.gameObject.SetActive(false);
    }

    [Fact]
    public void A_handler_that_removes_the_entering_collider_still_gets_one_exit()
    {
        using var host = HeadlessHost.Start();
        var (zone, ball, onZone, onBall) = ZoneAndBall(host);
        // Added after the zone's Recorder, so the zone has two handlers for the same entry.
        zone.gameObject.AddComponent<Zapper>();

        ball.transform.position = Vector3.Zero;
        host.Steps(10);

        Assert.False(ball.gameObject.activeSelf);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, onZone.calls);
        // The ball still has to get both calls, entry before exit, although its object was
        // switched off during the entry.
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, onBall.calls);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear()
    {
        using var host = HeadlessHost.Start();
        var (zone, ball, onZone, _) = ZoneAndBall(host);
        // The thrower is added between two recorders on the same object, so the later one shows
        // whether delivery goes on after an exception.
        var thrower = zone.gameObject.AddComponent<Thrower>();
        var late = zone.gameObject.AddComponent<Recorder>();

        ball.transform.position = Vector3.Zero;
        host.Steps(5);

        Assert.Equal(new[] { "enter:ball" }, onZone.calls);
        Assert.Equal(new[] { "enter:ball" }, late.calls);
        // The log line has to name the component and method as well as the message, so that the
        // failing handler can be found.
        Assert.Contains(host.Log.Lines, l => l.Contains("Thrower.OnTriggerEnter") && l.Contains("boom"));
        _ = thrower;
    }

    sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}

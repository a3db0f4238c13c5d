/*
 * Tests how rigid bodies fall, collide, settle, sleep and react to forces by running a headless
 * host for a while and then looking at positions, velocities and callbacks. Drop builds the test
 * body from a shape name, and HitRecorder keeps the collision entries an object receives. Expected
 * rest heights follow from the shape sizes set in Drop, so changing those sizes means changing the
 * numbers in the tests. Each scenario runs in its own host, and most allow several simulated
 * seconds so that a body has time to come to rest.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The list keeps one name per entry, so a test can check how many there were. The normal and
    /// velocity are overwritten and describe the latest entry only.
    /// </summary>
    sealed class HitRecorder : Component
    {
        public readonly List<string> hits = new();
        public Vector3 lastNormal;
        public Vector3 lastVelocity;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            hits.Add(collision.gameObject.name);
            lastNormal = collision.normal;
            lastVelocity = collision.relativeVelocity;
        }
    }

    /// <summary>
    /// The object is named after its shape, and the collision test looks for that name. Pose and
    /// collider are in place before the body is added. Any name other than sphere or box gives a
    /// capsule.
    /// </summary>
    static Rigidbody Drop(HeadlessHost host, string shape, Vector3 at, Quaternion rotation)
    {
        var go = host.Scene.Create(shape);
        go.transform.position = at;
        go.transform.rotation = rotation;
        switch (shape)
        {
            case "sphere":
                go.AddComponent<SphereCollider>().radius = 0.25f;
                break;
            case "box":
                go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.3f, 0.4f);
                break;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                // Lying down, the capsule's centre rests at its radius, 0.15.
                c.radius = 0.15f;
                c.height = 0.8f;
                break;
        }
        return go.AddComponent<Rigidbody>();
    }

    // The box is 0.6 x 0.3 x 0.4: it may come to rest on any of its faces.
    static readonly float[] BoxRests = { 0.15f, 0.2f, 0.3f };

    /// <summary>
    /// A rest height of -1 is a marker for a box that may end on any face. The box then has to
    /// match one of the heights in BoxRests.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0f, 0.25f)]
    [InlineData("box", 0f, 0.15f)]
    [InlineData("box", 25f, -1f)]  // lands on an edge, tips over onto some face
    [InlineData("capsule", 90f, 0.15f)] // lying down
    [InlineData("capsule", 60f, 0.15f)] // lands on one end and falls over
    public void A_dropped_body_falls_and_comes_to_rest_on_the_ground(string shape, float tilt, float restHeight)
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        // The body is also tilted by half the angle about Z, so 25 gives 12.5 degrees there and
        // the fall is not confined to one plane.
        var body = Drop(host, shape, new Vector3(0, 3, 0), MathX.Euler(tilt, 0, tilt * 0.5f));

        host.RunFor(6f);

        var p = body.transform.position;
        // The margin is tighter here, since the three possible heights lie only 0.05 and 0.1
        // apart.
        if (restHeight < 0f)
            Assert.Contains(BoxRests, h => MathF.Abs(h - p.Y) < 0.02f);
        else
            Assert.Equal(restHeight, p.Y, 0.05f);
        Assert.True(body.velocity.Length() < 0.05f, $"still moving at {body.velocity}");
        Assert.True(body.IsSleeping(), "never settled");
        // It came down near where it was dropped: no explosive push-out.
        Assert.True(MathX.Flat(p).Length() < 1.5f, $"wandered to {p}");
    }

    [Theory]
    [InlineData("sphere", 0.25f)]
    [InlineData("box", 0.15f)]
    [InlineData("capsule", 0.15f)]
    public void A_body_comes_to_rest_on_a_ground_plane(string shape, float restHeight)
    {
        using var host = HeadlessHost.Start();
        host.Scene.Create("ground").AddComponent<PlaneCollider>();
        var body = Drop(host, shape, new Vector3(0, 4, 0), MathX.Euler(80, 0, 10));
        // At 30 a second a body covers 0.6 in one 0.02 s step, so it may be well into the plane
        // before contact is noticed and still has to end up on top.
        body.velocity = new Vector3(0, -30, 0);

        host.RunFor(6f);

        Assert.Equal(restHeight, body.transform.position.Y, 0.05f);
        Assert.True(body.IsSleeping());
    }

    [Fact]
    public void A_resting_box_lies_on_a_face()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        var body = Drop(host, "box", new Vector3(0, 2, 0), MathX.Euler(30, 10, 20));

        host.RunFor(6f);

        // One of the box's axes points straight up (or down).
        var r = body.transform.rotation;
        // Each local axis is turned into world space and the most vertical one is kept. A box flat
        // on a face gives 1, and 0.99 allows a lean of about 8 degrees. The absolute value accepts
        // an axis that points down.
        float best = MathF.Max(MathF.Abs(Vector3.Transform(Vector3.UnitX, r).Y),
            MathF.Max(MathF.Abs(Vector3.Transform(Vector3.UnitY, r).Y), MathF.Abs(Vector3.Transform(Vector3.UnitZ, r).Y)));
        Assert.True(best > 0.99f, $"rests tilted: {body.transform.eulerAngles}");
    }

    [Fact]
    public void A_fast_body_does_not_fall_through_a_thin_floor()
    {
        using var host = HeadlessHost.Start();
        host.Box("plate", Vector3.Zero, new Vector3(10, 0.05f, 10));
        var body = Drop(host, "sphere", new Vector3(0, 20, 0), Quaternion.Identity);
        // At 60 a second the ball moves 1.2 per 0.02 s step, more than its diameter of 0.5 and the
        // plate's 0.05 together. Looking only at the positions after each step could miss the
        // plate.
        body.velocity = new Vector3(0, -60, 0);

        host.RunFor(3f);

        Assert.True(body.transform.position.Y > 0f, $"fell through to {body.transform.position.Y}");
    }

    [Fact]
    public void A_body_hitting_the_ground_raises_one_collision_on_both_objects()
    {
        using var host = HeadlessHost.Start();
        var floor = host.Floor();
        var onFloor = floor.gameObject.AddComponent<HitRecorder>();
        var body = Drop(host, "sphere", new Vector3(0, 2, 0), Quaternion.Identity);
        // Without a rebound the ball stays on the floor, so a second entry would be a duplicate
        // and not a new landing.
        body.bounciness = 0f;
        var onBody = body.gameObject.AddComponent<HitRecorder>();

        host.RunFor(3f);

        Assert.Equal(new[] { "floor" }, onBody.hits);
        Assert.Equal(new[] { "sphere" }, onFloor.hits);
        // Seen from the body, the normal points away from the floor and the relative velocity
        // points into it. The speed has to be the one before the impact was resolved, since
        // afterwards it would be near zero.
        PhysicsFixture.AssertNear(Vector3.UnitY, onBody.lastNormal);
        Assert.True(onBody.lastVelocity.Y < -4f, $"impact speed {onBody.lastVelocity}");
    }

    [Fact]
    public void A_bouncy_ball_bounces_then_settles()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        var body = Drop(host, "sphere", new Vector3(0, 3, 0), Quaternion.Identity);
        body.bounciness = 0.6f;
        var onBody = body.gameObject.AddComponent<HitRecorder>();
        // Filled only after the first hit, otherwise the drop height of 3 would count as the
        // bounce.
        float highestAfterFirstHit = 0f;

        // Stepped by hand because the peak between two landings has to be watched as it happens.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            if (onBody.hits.Count > 0)
                highestAfterFirstHit = MathF.Max(highestAfterFirstHit, body.transform.position.Y);
        }

        // A second entry is possible only if the ball left the floor in between.
        Assert.True(onBody.hits.Count >= 2, "never bounced");
        // If a bounce keeps 0.6 of the speed, it reaches 0.36 of the fall: 0.25 + 0.36 x 2.75 is
        // about 1.24, well between the two limits.
        Assert.True(highestAfterFirstHit > 0.6f && highestAfterFirstHit < 2.5f, $"bounced to {highestAfterFirstHit}");
        Assert.Equal(0.25f, body.transform.position.Y, 0.05f);
    }

    /// <summary>
    /// With a mass of 2, an impulse of 2 gives 2 / 2 = 1 and a velocity change of 2 gives 2. A
    /// force of 100 gives 100 x 0.02 / 2 = 1, and an acceleration of 50 gives 50 x 0.02 = 1,
    /// whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 100f, 1f)]        // 100 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 50f, 1f)]  // 50 m/s^2 over one step
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float amount, float expectedSpeed)
    {
        using var host = HeadlessHost.Start();
        var body = Drop(host, "sphere", Vector3.Zero, Quaternion.Identity);
        // A mass other than 1 is needed to tell the modes that divide by mass from those that do
        // not.
        body.mass = 2f;
        body.useGravity = false;

        body.AddForce(new Vector3(amount, 0, 0), mode);
        // Run until exactly one physics step has happened.
        host.RunUntil(() => host.Runtime.Time.fixedTime > 0);

        Assert.Equal(expectedSpeed, body.velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces()
    {
        using var host = HeadlessHost.Start();
        var body = Drop(host, "sphere", new Vector3(0, 5, 0), Quaternion.Identity);
        body.isKinematic = true;
        // The impulse points along Z and gravity along Y, so the unchanged position rules out
        // both.
        body.AddForce(new Vector3(0, 0, 100), ForceMode.Impulse);

        host.RunFor(1f);

        PhysicsFixture.AssertNear(new Vector3(0, 5, 0), body.transform.position);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_its_support_goes_away()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        // The shelf's top is at 1 + 0.1 = 1.1, and the box rests 0.15 above it at 1.25.
        var shelf = host.Box("shelf", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        var body = Drop(host, "box", new Vector3(0, 1.5f, 0), Quaternion.Identity);
        host.RunFor(3f);
        Assert.True(body.IsSleeping());
        Assert.Equal(1.25f, body.transform.position.Y, 0.05f);

        // Nothing touches or pushes the sleeping box here. It can reach the floor only if losing
        // the shelf wakes it.
        shelf.gameObject.SetActive(false);
        host.RunFor(3f);

        Assert.Equal(0.15f, body.transform.position.Y, 0.05f);
    }

    [Fact]
    public void Bodies_rest_on_a_character_mover_and_a_ragdoll_part_ignores_its_own_character()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        var character = host.Mover("enemy", Vector3.Zero);
        var limb = character.gameObject.CreateChild("limb");
        // The limb starts inside the mover's own capsule. If the two collided, it would be pushed
        // out or held up and would not reach the floor.
        limb.transform.localPosition = new Vector3(0, 1, 0);
        limb.AddComponent<SphereCollider>().radius = 0.1f;
        limb.AddComponent<Rigidbody>();
        var crate = Drop(host, "box", new Vector3(0, 3, 0), Quaternion.Identity);

        host.RunFor(3f);

        // The crate lands on the mover's head; the limb falls through its own capsule to the floor.
        Assert.Equal(1.8f + 0.15f, crate.transform.position.Y, 0.05f);
        // The limb's radius is 0.1, so this is its rest height on the floor.
        Assert.Equal(0.1f, limb.transform.position.Y, 0.05f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Scattered_fragments_fall_onto_crates_and_ground_and_all_settle(int seed)
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        host.Box("crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), MathX.Euler(0, 30, 0));
        host.Box("ramp", new Vector3(2, 0.3f, 0), new Vector3(2, 0.2f, 2), MathX.Euler(0, 0, 20));
        // Direction 2 lays the pipe along Z, which gives the fragments a round surface to roll
        // off.
        host.Capsule("pipe", new Vector3(-2, 0.3f, 0), 0.3f, 3f).direction = 2;
        // The seed fixes the scatter, so a failing case can be run again with the same positions,
        // turns and pushes.
        var rng = new Random(seed);
        var shapes = new[] { "sphere", "box", "capsule" };
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector3(rng.NextSingle() * 6f - 3f, 2f + rng.NextSingle() * 3f, rng.NextSingle() * 3f - 1.5f);
            // The index modulo 3 gives eight bodies of each shape.
            var b = Drop(host, shapes[i % 3], at, MathX.Euler(rng.NextSingle() * 360f, rng.NextSingle() * 360f, rng.NextSingle() * 360f));
            // Each horizontal part of the push lies between -2 and 2.
            b.AddForce(new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 4f, ForceMode.Impulse);
            bodies.Add(b);
        }

        host.RunFor(10f);

        foreach (var b in bodies)
        {
            var p = b.transform.position;
            // The lowest rest height among the shapes is 0.15, so 0.1 leaves room for slight
            // sinking. The crate's top is at 1, so a settled body has no reason to be above 2.
            Assert.True(p.Y > 0.1f, $"{b.name} sank to {p}");
            Assert.True(p.Y < 2f, $"{b.name} floats at {p}");
            Assert.True(MathX.Flat(p).Length() < 15f, $"{b.name} was flung to {p}");
            Assert.True(b.velocity.Length() < 0.1f && b.angularVelocity.Length() < 0.3f, $"{b.name} still moves: {b.velocity} {b.angularVelocity}");
        }
    }

    [Fact]
    public void A_mover_walking_into_a_resting_crate_shoves_it_along()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        var crate = Drop(host, "box", new Vector3(0, 0.15f, -2f), Quaternion.Identity);
        host.RunFor(2f);
        // The crate has to be asleep first, so that the walk also tests waking it by contact.
        Assert.True(crate.IsSleeping());
        var player = host.Mover("player", Vector3.Zero);
        player.Settle();

        for (int i = 0; i < 120; i++)
        {
            // The sideways part adds up to 120 x 0.05 = 6, which takes the player well past the
            // crate's starting place at z = -2. The small downward part keeps pressing it to the
            // floor.
            player.Move(new Vector3(0, -0.1f, -0.05f));
            host.Step();
        }

        // The player walked through where the crate was, and the crate was pushed out of the way.
        Assert.True(player.transform.position.Z < -5f);
        var gap = MathX.Flat(crate.transform.position - player.transform.position).Length();
        // Measured on the ground plane from centre to centre: anything below the mover's radius
        // would put the crate's centre inside it.
        Assert.True(gap >= player.radius, $"crate left inside the player ({gap})");
        Assert.True(crate.transform.position.Y > 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_without_a_solid_collider_still_lands(bool withTrigger)
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        var gun = host.Scene.Create("gun");
        gun.transform.position = new Vector3(0, 2, 0);
        // One case has no collider at all, the other only a trigger, which must not carry the
        // body.
        if (withTrigger)
        {
            var pickup = gun.AddComponent<SphereCollider>();
            pickup.isTrigger = true;
            // If this sphere were treated as solid, the gun would rest at 0.9 and fail the upper
            // limit of 0.2 below.
            pickup.radius = 0.9f;
        }
        var body = gun.AddComponent<Rigidbody>();
        body.AddForce(new Vector3(1, 1, 0), ForceMode.Impulse);

        host.RunFor(4f);

        Assert.True(gun.transform.position.Y > 0f && gun.transform.position.Y < 0.2f, $"ended at {gun.transform.position}");
        Assert.True(body.IsSleeping());
    }

    [Fact]
    public void A_body_lands_on_a_kinematic_or_still_one_and_falls_through_a_free_one_whatever_it_was_at_first()
    {
        // Each case gives the platform's first state, a change made after one step, and whether
        // the box should then land. Both directions of the change are covered, because the outcome
        // must follow the current state and not the first one.
        var cases = new (string name, bool kinematicAtFirst, Action<Rigidbody> change, bool lands)[]
        {
            ("kinematic from the start", true, _ => { }, true),
            ("free at first, then kinematic", false, p => p.isKinematic = true, true),
            ("kinematic at first, then free", true, p => p.isKinematic = false, false),
            ("free, then its body switched off", false, p => p.enabled = false, true),
            ("switched off, then on again as a free body", false, p =>
            {
                p.enabled = false;
                p.enabled = true;
            }, false),
        };
        foreach (var (name, kinematicAtFirst, change, lands) in cases)
        {
            using var host = HeadlessHost.Start();
            // A platform that floats (no gravity) with nothing below it, its body there before its shape; a
            // box dropped onto it.
            var platform = host.Scene.Create("platform");
            var pb = platform.AddComponent<Rigidbody>();
            pb.useGravity = false;
            pb.isKinematic = kinematicAtFirst;
            platform.AddComponent<BoxCollider>().size = new Vector3(4f, 0.5f, 4f);
            // One step lets the physics take in the platform in its first state. Without it the
            // change would merely be part of the setup.
            host.Step();
            change(pb);
            var box = Drop(host, "box", new Vector3(0f, 2f, 0f), Quaternion.Identity);
            host.RunFor(2f);
            float y = box.transform.position.Y;
            // On the platform the box rests at 0.25 + 0.15 = 0.4. There is no floor in this scene,
            // so a box that passes through keeps falling far below -2.
            Assert.True(lands ? y > 0.2f : y < -2f, $"{name}: the box ended at height {y}");
        }
    }
}

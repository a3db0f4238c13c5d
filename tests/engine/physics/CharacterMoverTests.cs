/*
 * Drives a character mover through small hand-built scenes and checks where it ends up, which
 * sides it touched and whether it is grounded. Each test starts its own headless host and disposes
 * it on exit, so no scene state passes between tests. The usual path is to place boxes, create the
 * mover, let it settle so that it starts grounded, then call Move in a loop. The vector given to
 * Move is a displacement for that call, so distance covered is calls times step. Positions are
 * read as the point at the capsule's feet, because that is where the fixture puts the object.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// Downward displacement per Move call, not an acceleration: nothing here scales it by time, so
    /// five calls ask for one whole unit of fall.
    /// </summary>
    const float Gravity = -0.2f;

    [Fact]
    public void A_mover_settles_on_the_floor_and_is_grounded()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        var m = host.Mover("m", new Vector3(0, 1, 0));

        // Asks for 4 units of fall over a 1 unit drop, so the later calls press a mover that is
        // already down and must not sink it.
        for (int i = 0; i < 20; i++)
            m.Move(new Vector3(0, Gravity, 0));

        Assert.True(m.isGrounded);
        Assert.Equal(0f, m.transform.position.Y, 2);
        Assert.True((m.collisionFlags & CollisionFlags.Below) != 0);
    }

    [Fact]
    public void A_mover_lands_on_a_ground_plane_even_when_falling_fast()
    {
        using var host = HeadlessHost.Start();
        host.Scene.Create("ground").AddComponent<PlaneCollider>();
        var m = host.Mover("m", new Vector3(0, 3, 0));

        // One call asks for 500 units from a height of 3, so checking just the end position would
        // miss the plane; the path between has to be tested.
        var flags = m.Move(new Vector3(0, -500, 0));

        Assert.True((flags & CollisionFlags.Below) != 0);
        // A float third argument is an absolute tolerance, while the int 2 used in other tests
        // rounds both values to two decimals.
        Assert.Equal(0f, m.transform.position.Y, 0.01f);
    }

    [Fact]
    public void A_mover_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        // Wall face at x = 2, running along z.
        host.Box("wall", new Vector3(2.5f, 1.5f, 0), new Vector3(1, 3, 40));
        var m = host.Mover("m", Vector3.Zero);
        m.Settle();

        CollisionFlags flags = CollisionFlags.None;
        // Asks for 4 units each way, but the wall face is 2 away in x. Flags are gathered over the
        // whole loop so that a side contact in any call counts.
        for (int i = 0; i < 40; i++)
            flags |= m.Move(new Vector3(0.1f, Gravity, -0.1f));

        var p = m.transform.position;
        Assert.Equal(2f - m.radius, p.X, 2);
        // The full z travel would be 40 * -0.1 = -4, so the wall may cost the mover less than 0.1
        // of its sideways motion.
        Assert.True(p.Z < -3.9f, $"slid only to z = {p.Z}");
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True(m.isGrounded);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.34f, true)]
    [InlineData(0.45f, false)] // within reach of the rounded bottom, but above the step offset
    [InlineData(0.6f, false)]
    public void A_mover_climbs_a_low_step_but_not_a_high_one(float stepHeight, bool climbs)
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        // Lifting the centre by half the height rests the step on the floor. In z it spans -12 to
        // -2, so the mover meets its face at z = -2.
        host.Box("step", new Vector3(0, stepHeight * 0.5f, -7f), new Vector3(4, stepHeight, 10));
        var m = host.Mover("m", Vector3.Zero);
        m.Settle();

        // Travel is 6 units, enough to pass z = -3 after a climb yet stay well short of the step's
        // far edge at -12.
        for (int i = 0; i < 60; i++)
            m.Move(new Vector3(0, Gravity, -0.1f));

        var p = m.transform.position;
        if (climbs)
        {
            Assert.Equal(stepHeight, p.Y, 2);
            Assert.True(p.Z < -3f, $"stopped at z = {p.Z}");
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            // A blocked mover must stand flat on the floor with its side touching the face, one
            // radius in front of z = -2.
            Assert.Equal(-2f + m.radius, p.Z, 2);
        }
        Assert.True(m.isGrounded);
    }

    [Theory]
    [InlineData(0.05f, 20f)]
    [InlineData(0.01f, 200f)]
    public void A_fast_mover_does_not_pass_through_a_thin_wall(float thickness, float distance)
    {
        using var host = HeadlessHost.Start();
        // The floor reaches 500 units each way, so even the 200 unit move stays above it and the
        // wall alone decides the result.
        host.Floor(1000f);
        host.Box("wall", new Vector3(0, 1.5f, -5), new Vector3(10, 3, thickness));
        var m = host.Mover("m", Vector3.Zero);
        m.Settle();

        var flags = m.Move(new Vector3(0, 0, -distance));

        Assert.True(m.transform.position.Z > -5f, $"went through to z = {m.transform.position.Z}");
        // The near face is half a thickness in front of the wall's centre: for 0.05 that is z =
        // -4.975, and the capsule's axis stops one radius before it.
        Assert.Equal(-5f + thickness * 0.5f + m.radius, m.transform.position.Z, 2);
        Assert.True((flags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void A_mover_is_blocked_by_another_mover()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        var a = host.Mover("a", Vector3.Zero);
        var b = host.Mover("b", new Vector3(0, 0, -3));
        a.Settle();
        b.Settle();

        // Mover a asks for 4 units towards b, which stands 3 away, so they meet before the loop
        // ends.
        for (int i = 0; i < 40; i++)
            a.Move(new Vector3(0, Gravity, -0.1f));

        float gap = Vector3.Distance(a.transform.position, b.transform.position);
        Assert.Equal(a.radius + b.radius, gap, 2);
        // The blocked mover must not push the other one: b stays at its start within the default
        // 0.001.
        PhysicsFixture.AssertNear(new Vector3(0, 0, -3), b.transform.position);
    }

    [Fact]
    public void A_mover_walking_off_a_ledge_falls_and_is_not_grounded()
    {
        using var host = HeadlessHost.Start();
        host.Box("ledge", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        var m = host.Mover("m", Vector3.Zero);
        m.Settle();
        Assert.True(m.isGrounded);

        // The ledge ends at z = -1 and the mover walks 2 units. The moves carry no downward part,
        // so any drop comes from Move itself.
        for (int i = 0; i < 20; i++)
            m.Move(new Vector3(0, 0, -0.1f));

        Assert.False(m.isGrounded);
        // Its rounded bottom rolls over the edge until the edge is steeper than the slope limit
        // (at most radius * (1 - cos 50) = 0.14 down), but it is not pulled down by a whole step.
        Assert.True(m.transform.position.Y > -0.2f, $"dropped to {m.transform.position.Y}");
    }

    [Fact]
    public void A_mover_follows_the_ground_down_a_small_step()
    {
        using var host = HeadlessHost.Start();
        host.Box("upper", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        // The top is at -0.75 + 0.5 = -0.25 and the near edge at -5 + 4 = -1, so this box begins
        // right where the upper one ends, a quarter unit lower.
        host.Box("lower", new Vector3(0, -0.75f, -5), new Vector3(4, 1, 8));
        var m = host.Mover("m", Vector3.Zero);
        m.Settle();

        for (int i = 0; i < 20; i++)
            m.Move(new Vector3(0, 0, -0.1f));

        Assert.True(m.isGrounded);
        // The input has y = 0 throughout, so reaching -0.25 shows that Move brings a grounded
        // mover down to nearby ground.
        Assert.Equal(-0.25f, m.transform.position.Y, 2);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(65f, false)]
    public void A_mover_walks_up_a_gentle_slope_but_not_a_steep_one(float angle, bool climbs)
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        // A ramp rising towards -Z, its low edge buried under the floor near z = -1.
        float len = 10f;
        var rot = MathX.Euler(angle, 0, 0);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var along = Vector3.Transform(-Vector3.UnitZ, rot);
        // Goes half the length up the ramp and half the thickness below its surface, which puts
        // the low edge of the top face at y = 0, z = -1 for any angle.
        var centre = new Vector3(0, 0, -1) + along * (len * 0.5f) - up * 0.5f;
        host.Box("ramp", centre, new Vector3(4, 1, len), rot);
        var m = host.Mover("m", new Vector3(0, 0, 1));
        m.Settle();

        for (int i = 0; i < 80; i++)
            m.Move(new Vector3(0, Gravity, -0.08f));

        float y = m.transform.position.Y;
        // The walk is 6.4 units, and about 4.4 remain after the ramp's foot. At 30 degrees that is
        // at most about 2.5 of height, so 1.5 leaves room for speed lost on the slope.
        if (climbs)
            Assert.True(y > 1.5f, $"only reached y = {y}");
        else
            Assert.True(y < 0.5f, $"climbed to y = {y}");
    }

    [Fact]
    public void Triggers_and_free_bodies_do_not_block_a_mover_but_kinematic_ones_do()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        host.Box("trigger", new Vector3(0, 1, -2), new Vector3(4, 2, 0.5f), trigger: true);
        var loose = host.Box("loose", new Vector3(0, 0.25f, -3), new Vector3(0.5f, 0.5f, 0.5f));
        loose.gameObject.AddComponent<Rigidbody>();
        var door = host.Box("door", new Vector3(0, 1.5f, -6), new Vector3(4, 3, 0.5f));
        // Being kinematic is what makes this body an obstacle; the loose box above also has a
        // Rigidbody but keeps the default setting.
        door.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var m = host.Mover("m", Vector3.Zero);
        m.Settle();

        for (int i = 0; i < 80; i++)
            m.Move(new Vector3(0, Gravity, -0.1f));

        // The door's near face is at -5.75. Stopping there also proves that the trigger at -2 and
        // the loose box at -3 were passed.
        Assert.Equal(-6f + 0.25f + m.radius, m.transform.position.Z, 2);
    }

    [Fact]
    public void Velocity_is_the_last_move_over_the_frame_time()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        var m = host.Mover("m", Vector3.Zero);
        m.Settle();
        host.Step();

        m.Move(new Vector3(0.1f, 0, 0));

        // The move is a distance of 0.1, so the expected speed is that distance divided by the
        // frame's deltaTime.
        Assert.Equal(0.1f / host.Runtime.Time.deltaTime, m.velocity.X, 2);
    }

    [Fact]
    public void A_mover_jumping_into_a_ceiling_stops_under_it()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        host.Box("ceiling", new Vector3(0, 2.5f, 0), new Vector3(4, 1, 4));
        var m = host.Mover("m", Vector3.Zero);
        m.Settle();

        var flags = m.Move(new Vector3(0, 1.5f, 0));

        Assert.True((flags & CollisionFlags.Above) != 0);
        // The ceiling's underside is at 2.5 - 0.5 = 2, so the feet stop one capsule height below
        // it, short of the 1.5 asked for.
        Assert.Equal(2f - m.height, m.transform.position.Y, 0.01f);
        Assert.False(m.isGrounded);
    }

    [Fact]
    public void Colliders_of_the_movers_own_tree_and_masked_layers_do_not_block_it()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        host.Box("hitzone-wall", new Vector3(0, 1, -2), new Vector3(4, 2, 0.2f), layer: 8);
        host.Box("wall", new Vector3(0, 1, -6), new Vector3(4, 2, 0.2f));
        var m = host.Mover("m", Vector3.Zero);
        // Clears bit 8 and leaves the other bits set, so the box on layer 8 is ignored while the
        // wall on the default layer 0 still blocks.
        m.collisionMask = ~(1 << 8);
        // A gun held out in front of the character.
        var gun = m.gameObject.CreateChild("gun");
        gun.transform.localPosition = new Vector3(0, 1.2f, -0.8f);
        // The gun's tip is 0.8 + 0.3 = 1.1 in front of the axis. If it counted as an obstacle, the
        // mover would halt near z = -4.8.
        gun.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.1f, 0.6f);
        m.Settle();

        for (int i = 0; i < 80; i++)
            m.Move(new Vector3(0, Gravity, -0.1f));

        // Only the plain wall stops it, and at the capsule, not at the gun's tip.
        Assert.Equal(-6f + 0.1f + m.radius, m.transform.position.Z, 0.02f);
    }

    [Fact]
    public void A_mover_walks_up_a_staircase()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        // Seven steps of 0.2 rising towards -Z, 0.3 deep each (house stairs), then a landing.
        for (int i = 0; i < 7; i++)
        {
            float top = (i + 1) * 0.2f;
            // Each step is a solid block from the floor up to its top. The last has its top at 1.4
            // and ends at z = -3.1, where the landing starts 0.2 higher.
            host.Box("step" + i, new Vector3(0, top * 0.5f, -1f - i * 0.3f - 0.15f), new Vector3(2, top, 0.3f));
        }
        host.Box("landing", new Vector3(0, 0.8f, -5.1f), new Vector3(2, 1.6f, 4f));
        var m = host.Mover("m", Vector3.Zero);
        m.Settle();

        float worstGap = 0f;
        for (int i = 0; i < 80; i++)
        {
            m.Move(new Vector3(0, Gravity, -0.08f));
            // Grounded means standing on something, not hovering over it.
            if (m.isGrounded)
            {
                var feet = m.transform.position;
                // Infinity stays if no ray finds ground, so a mover that claims to be grounded
                // over nothing fails the test.
                float gap = float.PositiveInfinity;
                // Casts down at the axis and 0.7 radius before and behind it, since the capsule
                // may rest on a step's edge away from its axis. At that offset the round bottom is
                // about 0.286 radius above the feet, which is taken off along with the 0.5 start
                // height.
                for (int k = -1; k <= 1; k++)
                    if (host.Runtime.Physics.Raycast(feet + new Vector3(0, 0.5f, k * m.radius * 0.7f), -Vector3.UnitY, out var below, 5f))
                        gap = MathF.Min(gap, below.distance - 0.5f - m.radius * (1f - MathF.Sqrt(1f - 0.49f)));
                worstGap = MathF.Max(worstGap, gap);
            }
        }

        Assert.True(worstGap < 0.03f, $"hovered {worstGap} above the stairs");
        Assert.Equal(1.6f, m.transform.position.Y, 0.01f);
        Assert.True(m.transform.position.Z < -4f);
        Assert.True(m.isGrounded);
    }

    [Fact]
    public void A_mover_standing_on_a_walkable_slope_does_not_slide_down()
    {
        using var host = HeadlessHost.Start();
        var ramp = host.Box("ramp", Vector3.Zero, new Vector3(10, 1, 10), MathX.Euler(30, 0, 0));
        var m = host.Mover("m", new Vector3(0, 2, 0));
        // Up to 6 units of fall from y = 2 bring the mover to rest on the ramp before its position
        // is recorded.
        for (int i = 0; i < 30; i++)
            m.Move(new Vector3(0, Gravity, 0));
        var rest = m.transform.position;

        for (int i = 0; i < 200; i++)
            m.Move(new Vector3(0, Gravity, 0));

        Assert.True(m.isGrounded);
        // The 200 further calls push down 40 units in total, so even a tiny slip per call would
        // add up past 0.005.
        PhysicsFixture.AssertNear(rest, m.transform.position, 0.005f);
        _ = ramp;
    }

    [Fact]
    public void A_mover_pushed_into_a_corner_stays_out_of_both_walls()
    {
        using var host = HeadlessHost.Start();
        host.Floor();
        host.Box("north", new Vector3(0, 1.5f, -3.5f), new Vector3(8, 3, 1));
        // Turned 10 degrees about Y so that the walls do not meet at a right angle, and sliding
        // along one keeps pressing into the other.
        host.Box("east", new Vector3(3.5f, 1.5f, 0), new Vector3(1, 3, 8), MathX.Euler(0, 10, 0));
        var m = host.Mover("m", Vector3.Zero);
        m.Settle();

        for (int i = 0; i < 100; i++)
            m.Move(new Vector3(0.3f, Gravity, -0.3f));

        var p = m.transform.position;
        var results = new List<Collider>();
        // Nothing but the floor within the capsule (shrunk by a hair for the touching walls).
        host.Runtime.Physics.OverlapSphere(p + new Vector3(0, 0.9f, 0), m.radius - 0.01f, results);
        // The pattern reads as "north" or "east", both compared with the name.
        Assert.DoesNotContain(results, c => c.gameObject.name is "north" or "east");
        // Guards the overlap check, which would also pass if the mover had stopped far from both
        // walls.
        Assert.True(p.Z < -2.5f && p.X > 2f, $"stopped short of the corner at {p}");
    }
}

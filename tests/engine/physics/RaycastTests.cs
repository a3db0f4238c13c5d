/*
 * Checks ray queries against colliders whose distances and normals can be worked out by hand.
 * Build creates one named shape at the origin for the table-driven tests, and Row lines up three
 * walls for the tests of filtering and order. Each test starts its own headless host, so no scene
 * state passes from one to another. Most tests cast without stepping the host first, so a query
 * has to see colliders as they were last set.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// About 0.7071, the size of both non-zero components of a unit vector at 45 degrees between
    /// two axes.
    /// </summary>
    static readonly float Half = MathF.Sqrt(0.5f);

    /// <summary>
    /// Distance is the gap from the origin to the first surface. The turned box has its face on x +
    /// z = sqrt(2), so a ray at z = 0.3 meets it at x = sqrt(2) - 0.3 and has travelled 10.3 -
    /// sqrt(2). The oblique sphere ray starts 5 from the centre, and 5 - 1 = 4. The tilted plane is
    /// y + z = 0, so at y = 1 it is met at z = -1, which is 1001 from z = 1000.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        // shape, origin, direction, distance, normal
        { "box", new Vector3(0, 0, 10), -Vector3.UnitZ, 9f, Vector3.UnitZ },
        { "box", new Vector3(0, -10, 0), Vector3.UnitY, 9f, -Vector3.UnitY },
        { "box-rotated-y45", new Vector3(10, 0, 0.3f), -Vector3.UnitX, 10.3f - MathF.Sqrt(2f), new Vector3(Half, 0, Half) },
        { "box-lying", new Vector3(0, 10, 0), -Vector3.UnitY, 8f, Vector3.UnitY },
        { "box-scaled", new Vector3(5, 0, 0), -Vector3.UnitX, 4f, Vector3.UnitX },
        { "box-child-of-scaled", new Vector3(0, 0, 10), -Vector3.UnitZ, 7f, Vector3.UnitZ },
        { "sphere", new Vector3(0, 1, 5), -Vector3.UnitZ, 4f, Vector3.UnitZ },
        { "sphere", new Vector3(3, 4, 0) + new Vector3(0, 1, 0), -Vector3.Normalize(new Vector3(3, 4, 0)), 4f, Vector3.Normalize(new Vector3(3, 4, 0)) },
        { "capsule", new Vector3(5, 0.3f, 0), -Vector3.UnitX, 4.5f, Vector3.UnitX },
        { "capsule", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "capsule", new Vector3(0, -5, 0), Vector3.UnitY, 4f, -Vector3.UnitY },
        { "capsule-along-x", new Vector3(5, 0, 0), -Vector3.UnitX, 4f, Vector3.UnitX },
        { "mover", new Vector3(0, 1, 5), -Vector3.UnitZ, 4.6f, Vector3.UnitZ },
        { "plane-tilted", new Vector3(0, 10, 0), -Vector3.UnitY, 10f, new Vector3(0, Half, Half) },
        { "plane-tilted", new Vector3(0, 1, 1000), -Vector3.UnitZ, 1001f, new Vector3(0, Half, Half) },
    };

    /// <summary>
    /// Turns a shape name from the test data into a collider. A name without a case leaves the
    /// scene empty, so a new row in ShapeCases needs a case here too.
    /// </summary>
    static void Build(HeadlessHost host, string shape)
    {
        switch (shape)
        {
            case "box":
                host.Box("b", Vector3.Zero, new Vector3(2, 2, 2));
                break;
            case "box-rotated-y45":
                host.Box("b", Vector3.Zero, new Vector3(2, 2, 2), MathX.Euler(0, 45, 0));
                break;
            case "box-lying":
                // 4 long along local Z; turned to stand along world Y.
                host.Box("b", Vector3.Zero, new Vector3(1, 1, 4), MathX.Euler(90, 0, 0));
                break;
            case "box-scaled":
                // The unit box is doubled along X by its own scale, so its side lies at x = 1 and
                // a ray from x = 5 travels 4.
                host.Box("b", Vector3.Zero, Vector3.One).transform.localScale = new Vector3(2, 1, 1);
                break;
            case "box-child-of-scaled":
            {
                // The scale comes from the parent alone: the child's half size of 1 becomes 3, and
                // a ray from z = 10 travels 7.
                var parent = host.Scene.Create("parent");
                parent.transform.localScale = new Vector3(3, 3, 3);
                var child = parent.CreateChild("child");
                child.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
                break;
            }
            case "sphere":
                // The centre is moved off the object's position, so the hit is wrong if only the
                // transform is used.
                host.Sphere("s", Vector3.Zero, 1f).center = new Vector3(0, 1, 0);
                break;
            case "capsule":
                // Height 2 includes the round ends: the top is at y = 1 and the side at x = 0.5.
                host.Capsule("c", Vector3.Zero, 0.5f, 2f);
                break;
            case "capsule-along-x":
            {
                var c = host.Capsule("c", Vector3.Zero, 0.5f, 2f);
                // Direction 0 lays the long axis along X, so a ray along X meets the end at 1 and
                // not the side at 0.5.
                c.direction = 0;
                break;
            }
            case "mover":
                host.Mover("m", Vector3.Zero);
                break;
            case "plane-tilted":
            {
                var go = host.Scene.Create("ground");
                // Turning the ground 45 degrees about X tips its upward normal to (0, Half, Half).
                go.transform.rotation = MathX.Euler(45, 0, 0);
                go.AddComponent<PlaneCollider>();
                break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_ray_reports_distance_point_and_normal_of_each_shape(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var host = HeadlessHost.Start();
        Build(host, shape);

        Assert.True(host.Runtime.Physics.Raycast(origin, direction, out var hit));

        Assert.Equal(distance, hit.distance, 3);
        PhysicsFixture.AssertNear(normal, hit.normal);
        // The expected point is computed from the ray alone, so a point that disagrees with the
        // reported distance is caught.
        PhysicsFixture.AssertNear(origin + Vector3.Normalize(direction) * distance, hit.point);
        Assert.NotNull(hit.collider);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_ray_that_passes_beside_a_shape_misses(string shape)
    {
        using var host = HeadlessHost.Start();
        Build(host, shape);

        // The first ray runs at x = 3, while these shapes reach no further than x = 1. The second
        // starts in line with the shape but points away from it, which catches hits reported
        // behind the origin.
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(3, 0, 10), -Vector3.UnitZ, out _));
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_ray_from_below_a_ground_plane_passes_out_through_it()
    {
        using var host = HeadlessHost.Start();
        host.Scene.Create("ground").AddComponent<PlaneCollider>();
        // The box gives the ray something to hit beyond the plane, so the test can tell passing
        // through from finding nothing.
        host.Box("above", new Vector3(0, 5, 0), Vector3.One);

        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0, -3, 0), Vector3.UnitY, out var hit));

        Assert.Equal("above", hit.gameObject.name);
    }

    [Fact]
    public void A_ray_is_not_limited_in_length_unless_asked()
    {
        using var host = HeadlessHost.Start();
        host.Box("far", new Vector3(0, 0, -5000), new Vector3(2, 2, 2));
        host.Box("near", new Vector3(30, 0, 0), new Vector3(2, 2, 2));
        var physics = host.Runtime.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        // The box is 2 deep, so its front face is at 5000 - 1. Two decimals are compared because
        // floats are coarser at this size.
        Assert.Equal(4999f, hit.distance, 2);
        // The same ray limited to 4000 ends before the face at 4999.
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 4000f));
    }

    /// <summary>A row of walls along -Z: near (layer 1), a trigger before it, far (layer 2).</summary>
    static (BoxCollider near, BoxCollider trigger, BoxCollider far) Row(HeadlessHost host)
    {
        // Each wall is 0.5 thick, so the front faces are at distances 2.75, 5.75 and 11.75 from
        // the origin.
        var trigger = host.Box("trigger", new Vector3(0, 0, -3), new Vector3(4, 4, 0.5f), layer: 0, trigger: true);
        var near = host.Box("near", new Vector3(0, 0, -6), new Vector3(4, 4, 0.5f), layer: 1);
        var far = host.Box("far", new Vector3(0, 0, -12), new Vector3(4, 4, 0.5f), layer: 2);
        return (near, trigger, far);
    }

    /// <summary>
    /// The nearest wall that passes the filters wins: mask 1 &lt;&lt; 2 looks past the near wall to
    /// the far one, and layer 0 holds just the trigger, so it gives nothing with triggers off. A
    /// length of 5 ends before the near face at 5.75, and a length of 6 reaches it.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, false, 100f, "near")]
    [InlineData(PhysicsWorld.AllLayers, true, 100f, "trigger")]
    [InlineData(1 << 2, false, 100f, "far")]
    [InlineData(1 << 0, true, 100f, "trigger")]
    [InlineData(1 << 0, false, 100f, null)]
    [InlineData(PhysicsWorld.AllLayers, false, 5f, null)]
    [InlineData(PhysicsWorld.AllLayers, false, 6f, "near")]
    public void The_nearest_hit_respects_layer_mask_triggers_and_length(int mask, bool triggers, float maxDistance, string? expected)
    {
        using var host = HeadlessHost.Start();
        Row(host);

        bool any = host.Runtime.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, maxDistance, mask, triggers);

        Assert.Equal(expected is not null, any);
        // The hit is read only when one is expected, since a miss leaves nothing to compare.
        if (expected is not null)
            Assert.Equal(expected, hit.gameObject.name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it_to_the_next()
    {
        using var host = HeadlessHost.Start();
        // The origin is at the centre of this box. The sphere's front is at 5 - 1 = 4, so the
        // distance also shows that the box's far wall at 1 was not reported.
        host.Box("around", Vector3.Zero, new Vector3(2, 2, 2));
        host.Sphere("ahead", new Vector3(0, 0, -5), 1f);

        Assert.True(host.Runtime.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));

        Assert.Equal("ahead", hit.gameObject.name);
        Assert.Equal(4f, hit.distance, 3);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        using var host = HeadlessHost.Start();
        Row(host);
        var hits = new List<RaycastHit>();

        // Triggers are asked for explicitly, otherwise the trigger wall would not count towards
        // the three hits.
        int n = host.Runtime.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, hits, hitTriggers: true);

        Assert.Equal(3, n);
        Assert.Equal(new[] { "trigger", "near", "far" }, hits.Select(h => h.gameObject.name));
        Assert.True(hits[0].distance < hits[1].distance && hits[1].distance < hits[2].distance);
    }

    [Fact]
    public void A_moved_or_disabled_collider_is_seen_where_it_is_now()
    {
        using var host = HeadlessHost.Start();
        var box = host.Box("b", new Vector3(0, 0, -5), Vector3.One);
        var physics = host.Runtime.Physics;
        // This first query has to succeed before the move, so that the later ones show that a
        // collider already queried is followed to its new place. There is no host step in between.
        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));

        box.transform.position = new Vector3(50, 0, -5);
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.True(physics.Raycast(new Vector3(50, 0, 0), -Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.distance, 3);

        // A depth of 3 brings the front face from 5 - 0.5 = 4.5 to 5 - 1.5 = 3.5.
        box.size = new Vector3(1, 1, 3);
        Assert.True(physics.Raycast(new Vector3(50, 0, 0), -Vector3.UnitZ, out hit));
        Assert.Equal(3.5f, hit.distance, 3);

        box.enabled = false;
        Assert.False(physics.Raycast(new Vector3(50, 0, 0), -Vector3.UnitZ, out _));
        // Switched on again so that the next miss can come only from the inactive object.
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.False(physics.Raycast(new Vector3(50, 0, 0), -Vector3.UnitZ, out _));
    }

    /// <summary>
    /// A direction that is not a number and one of zero length both have to end in a plain miss.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, 0f)]
    public void A_bad_ray_finds_nothing_and_does_not_throw(float dx, float dz)
    {
        using var host = HeadlessHost.Start();
        host.Box("b", new Vector3(0, 0, -5), Vector3.One);

        Assert.False(host.Runtime.Physics.Raycast(Vector3.Zero, new Vector3(dx, 0, dz), out _));
    }
}

using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Physics;

public class OverlapTests
{
    [Fact]
    public void Overlaps_come_in_the_order_colliders_joined_whatever_their_place()
    {
        using var host = HeadlessHost.Start();
        // Joined far-to-near and scattered over grid cells, so neither distance nor cell order matches.
        host.Box("first", new Vector3(8, 0, 0), Vector3.One);
        host.Sphere("second", new Vector3(-7, 0, 3), 0.5f);
        host.Capsule("third", new Vector3(0, 0, 0), 0.5f, 2f);
        host.Box("fourth", new Vector3(0, 0, -8), Vector3.One, trigger: true);
        host.Sphere("outside", new Vector3(30, 0, 0), 1f);
        var results = new List<Collider>();
        var physics = host.Runtime.Physics;

        int n = physics.OverlapSphere(Vector3.Zero, 9f, results);

        Assert.Equal(4, n);
        Assert.Equal(new[] { "first", "second", "third", "fourth" }, results.Select(c => c.gameObject.name));

        // Re-enabling joins again, at the end.
        results[0].enabled = false;
        results[0].enabled = true;
        physics.OverlapSphere(Vector3.Zero, 9f, results);
        Assert.Equal(new[] { "second", "third", "fourth", "first" }, results.Select(c => c.gameObject.name));
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, true, new[] { "a", "b", "t" })]
    [InlineData(PhysicsWorld.AllLayers, false, new[] { "a", "b" })]
    [InlineData(1 << 3, true, new[] { "b" })]
    [InlineData(1 << 5, true, new string[0])]
    public void Overlaps_filter_by_layer_and_trigger(int mask, bool triggers, string[] expected)
    {
        using var host = HeadlessHost.Start();
        host.Box("a", new Vector3(1, 0, 0), Vector3.One);
        host.Sphere("b", new Vector3(0, 1, 0), 0.5f, layer: 3);
        host.Sphere("t", new Vector3(0, 0, 1), 0.5f, trigger: true);
        var results = new List<Collider>();

        host.Runtime.Physics.OverlapSphere(Vector3.Zero, 2f, results, mask, triggers);

        Assert.Equal(expected, results.Select(c => c.gameObject.name));
    }

    [Theory]
    [InlineData(1.386f, 0f, 0.25f, true)]   // reaches the corner that points at it
    [InlineData(1.386f, 0f, 0.15f, false)]  // stops short of it
    [InlineData(1.7f, 1.3f, 0.4f, false)]   // inside the bounding box, beside the turned faces
    [InlineData(2.3f, 0.7f, 0.1f, true)]    // just inside a turned face
    public void An_overlap_follows_the_exact_shape_of_a_turned_box(float x, float z, float radius, bool touches)
    {
        using var host = HeadlessHost.Start();
        // A 2x2 box turned 45 degrees about Y: a diamond seen from above, its corner at x = 3 - sqrt(2).
        host.Box("diamond", new Vector3(3, 0, 0), new Vector3(2, 2, 2), MathX.Euler(0, 45, 0));
        var results = new List<Collider>();

        int n = host.Runtime.Physics.OverlapSphere(new Vector3(x, 0, z), radius, results);

        Assert.Equal(touches ? 1 : 0, n);
    }
}

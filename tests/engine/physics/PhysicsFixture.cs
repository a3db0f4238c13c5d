/*
 * Builds the scenes for the physics tests through extension methods on the headless host. The
 * builders create a named object in the host's scene, place it, add the component and return it,
 * so a test can adjust it further. A mover is normally created after its ground and then settled
 * before the real moves begin.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: boxes, spheres, capsules, movers, bodies.</summary>
internal static class PhysicsFixture
{
    public static BoxCollider Box(this HeadlessHost host, string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false)
    {
        var go = host.Scene.Create(name);
        go.layer = layer;
        go.transform.position = position;
        // A null rotation leaves the new object's own rotation untouched.
        if (rotation is { } r)
            go.transform.rotation = r;
        var box = go.AddComponent<BoxCollider>();
        // Size is the full edge length, so a box of height 1 centred at y = -0.5 has its top at 0.
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(this HeadlessHost host, string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = host.Scene.Create(name);
        go.layer = layer;
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return s;
    }

    public static CapsuleCollider Capsule(this HeadlessHost host, string name, Vector3 position, float radius, float height)
    {
        var go = host.Scene.Create(name);
        go.transform.position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        return c;
    }

    /// <summary>A mover whose object stands at the capsule's feet.</summary>
    public static CharacterMover Mover(this HeadlessHost host, string name, Vector3 feet)
    {
        var go = host.Scene.Create(name);
        go.transform.position = feet;
        var m = go.AddComponent<CharacterMover>();
        // Raises the capsule by half its height so that its lowest point is at the object's
        // position. Height is read once here, so changing it later means setting the centre again.
        m.center = new Vector3(0f, m.height * 0.5f, 0f);
        return m;
    }

    /// <summary>A floor whose top face is at y = 0.</summary>
    public static BoxCollider Floor(this HeadlessHost host, float size = 40f) =>
        host.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>Lets a mover settle onto the ground so it counts as grounded.</summary>
    public static void Settle(this CharacterMover m)
    {
        // Moves down by 0.15 at most, so the mover must start on the ground or very close above
        // it.
        for (int i = 0; i < 3; i++)
            m.Move(new Vector3(0f, -0.05f, 0f));
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

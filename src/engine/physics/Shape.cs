using System.Numerics;

namespace Ironstrike.Engine.Physics;

internal enum ShapeKind : byte
{
    Capsule,
    Box,
    Plane,
}

/// <summary>
/// A collider's shape in world space. Spheres are capsules whose segment has no length; a plane is a
/// solid half-space below <see cref="a"/> along <see cref="ax"/>.
/// </summary>
internal struct Shape : IEquatable<Shape>
{
    public ShapeKind kind;

    /// <summary>Capsule: segment start; box: centre; plane: a point on it.</summary>
    public Vector3 a;

    /// <summary>Capsule: segment end (equal to <see cref="a"/> for a sphere).</summary>
    public Vector3 b;

    public float radius;

    /// <summary>Box: unit axes; plane: the normal in <see cref="ax"/>.</summary>
    public Vector3 ax;
    public Vector3 ay;
    public Vector3 az;

    /// <summary>Box: half extents along its axes.</summary>
    public Vector3 half;

    /// <summary>The same shape in the same place, field for field (a cache of work done over shapes compares them).</summary>
    public readonly bool Equals(Shape o) =>
        kind == o.kind && a == o.a && b == o.b && radius == o.radius && ax == o.ax && ay == o.ay && az == o.az && half == o.half;

    public override readonly bool Equals(object? obj) => obj is Shape o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(kind, a, b, radius, ax, ay, az, half);

    public readonly Aabb Bounds()
    {
        switch (kind)
        {
            case ShapeKind.Capsule:
            {
                var r = new Vector3(radius);
                return new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
            }
            case ShapeKind.Box:
            {
                var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
                return new Aabb(a - e, a + e);
            }
            default:
                return Aabb.Infinite;
        }
    }

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - a;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public readonly Vector3 DirToLocal(Vector3 dir) => new(Vector3.Dot(dir, ax), Vector3.Dot(dir, ay), Vector3.Dot(dir, az));

    public readonly Vector3 ToWorld(Vector3 local) => a + ax * local.X + ay * local.Y + az * local.Z;

    public readonly Vector3 DirToWorld(Vector3 local) => ax * local.X + ay * local.Y + az * local.Z;

    public readonly Vector3 Corner(int i) => ToWorld(new Vector3(
        (i & 1) != 0 ? half.X : -half.X,
        (i & 2) != 0 ? half.Y : -half.Y,
        (i & 4) != 0 ? half.Z : -half.Z));

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) => new() { kind = ShapeKind.Capsule, a = a, b = b, radius = radius };

    public static Shape Sphere(Vector3 c, float radius) => Capsule(c, c, radius);
}

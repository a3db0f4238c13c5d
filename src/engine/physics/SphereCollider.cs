using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>A sphere around <see cref="center"/>; its radius grows with the largest axis scale of its object.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    float builtRadius;
    Vector3 builtCenter;

    internal override bool ShapeFieldsChanged() => radius != builtRadius || center != builtCenter;

    internal override void BuildShape(Transform t)
    {
        builtRadius = radius;
        builtCenter = center;
        var m = t.localToWorldMatrix;
        var s = AxisScale(m, out _, out _, out _);
        float r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        shape = Shape.Sphere(Vector3.Transform(center, m), r);
    }
}

using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>A sphere around <see cref="center"/>; its radius grows with the largest axis scale of its object.</summary>
public sealed class SphereCollider : Collider
{
    float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }



    internal override void BuildShape(Transform t)
    {
        var m = t.localToWorldMatrix;
        var s = AxisScale(m, out _, out _, out _);
        float r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        shape = Shape.Sphere(FusedMath.TransformPoint(center, m), r);
    }
}

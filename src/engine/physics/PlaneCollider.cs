using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>
/// Endless flat ground through the object's position, facing the object's up. Everything below it is
/// solid, so nothing can fall through it however fast it moves; rays from below pass through.
/// </summary>
public sealed class PlaneCollider : Collider
{
    internal override void BuildShape(Transform t)
    {
        var m = t.localToWorldMatrix;
        AxisScale(m, out _, out var ay, out _);
        shape = new Shape
        {
            kind = ShapeKind.Plane,
            a = FusedMath.TransformPoint(center, m),
            ax = ay,
        };
    }
}

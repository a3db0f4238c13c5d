/*
 * Turns a size and centre in the object's space into an oriented world-space box; setting the size
 * calls ShapeChanged, and BuildShape reads the object's matrix as it stands.
 */
using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }



    internal override void BuildShape(Transform t)
    {
        var m = t.localToWorldMatrix;
        var scale = AxisScale(m, out var ax, out var ay, out var az);
        // Abs keeps half extents from going negative: size -2 at scale 3 gives 3.
        shape = new Shape
        {
            kind = ShapeKind.Box,
            a = FusedMath.TransformPoint(center, m),
            ax = ax,
            ay = ay,
            az = az,
            half = Vector3.Abs(size * scale) * 0.5f,
        };
    }
}

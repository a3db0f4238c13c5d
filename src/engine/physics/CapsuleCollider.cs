using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> from end to end (rounded ends included),
/// along the object's local Y unless <see cref="direction"/> says X (0) or Z (2).
/// </summary>
public sealed class CapsuleCollider : Collider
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
    float heightValue = 2f;

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            ShapeChanged();
        }
    }

    int directionValue = 1;

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            directionValue = value;
            ShapeChanged();
        }
    }



    internal override void BuildShape(Transform t)
    {
        var m = t.localToWorldMatrix;
        var s = AxisScale(m, out var ax, out var ay, out var az);
        Vector3 axis;
        float along, across;
        switch (direction)
        {
            case 0:
                axis = ax;
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                axis = az;
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                break;
            default:
                axis = ay;
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                break;
        }
        float r = MathF.Abs(radius) * across;
        float halfSegment = MathF.Max(MathF.Abs(height) * along * 0.5f - r, 0f);
        var c = FusedMath.TransformPoint(center, m);
        shape = Shape.Capsule(c - axis * halfSegment, c + axis * halfSegment, r);
    }
}

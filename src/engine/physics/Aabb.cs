using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
internal readonly struct Aabb
{
    public readonly Vector3 min;
    public readonly Vector3 max;

    public Aabb(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    public static readonly Aabb Infinite = new(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));

    public bool IsFinite => float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z)
        && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);

    public bool Overlaps(in Aabb o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public Aabb Expanded(float by) => new(min - new Vector3(by), max + new Vector3(by));

    public Aabb Union(in Aabb o) => new(Vector3.Min(min, o.min), Vector3.Max(max, o.max));

    /// <summary>Slab test; the entry and exit distances along a ray, clipped to [0, maxT].</summary>
    public bool Ray(Vector3 origin, Vector3 invDir, float maxT, out float tEnter, out float tExit)
    {
        float t1 = (min.X - origin.X) * invDir.X, t2 = (max.X - origin.X) * invDir.X;
        float lo = MathF.Min(t1, t2), hi = MathF.Max(t1, t2);
        t1 = (min.Y - origin.Y) * invDir.Y;
        t2 = (max.Y - origin.Y) * invDir.Y;
        lo = MathF.Max(lo, MathF.Min(t1, t2));
        hi = MathF.Min(hi, MathF.Max(t1, t2));
        t1 = (min.Z - origin.Z) * invDir.Z;
        t2 = (max.Z - origin.Z) * invDir.Z;
        lo = MathF.Max(lo, MathF.Min(t1, t2));
        hi = MathF.Min(hi, MathF.Max(t1, t2));
        tEnter = MathF.Max(lo, 0f);
        tExit = MathF.Min(hi, maxT);
        // NaN from 0 * inf (a ray lying in a slab plane) falls through as a miss on that axis.
        return tEnter <= tExit;
    }
}

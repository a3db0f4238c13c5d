/*
 * Holds the world-space bounds that physics uses for coarse tests before exact shapes are
 * compared: overlap, growth, union and a ray test that narrows one interval axis by axis. The
 * corners are not checked for order, so a box from +infinity to -infinity can start a union as
 * empty.
 */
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

    /// <summary>
    /// Boxes that only share a face count as overlapping.
    /// </summary>
    public bool Overlaps(in Aabb o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public Aabb Expanded(float by) => new(min - new Vector3(by), max + new Vector3(by));

    public Aabb Union(in Aabb o) => new(Vector3.Min(min, o.min), Vector3.Max(max, o.max));

    /// <summary>Slab test; the entry and exit distances along a ray, clipped to [0, maxT].</summary>
    public bool Ray(Vector3 origin, Vector3 invDir, float maxT, out float tEnter, out float tExit)
    {
        // Starting at 0 makes tEnter 0 for an origin inside the box; after a miss both distances
        // are only partly narrowed.
        float lo = 0f, hi = maxT;
        bool hit = Slab(origin.X, invDir.X, min.X, max.X, ref lo, ref hi)
            && Slab(origin.Y, invDir.Y, min.Y, max.Y, ref lo, ref hi)
            && Slab(origin.Z, invDir.Z, min.Z, max.Z, ref lo, ref hi);
        tEnter = lo;
        tExit = hi;
        return hit;
    }

    static bool Slab(float o, float inv, float lo, float hi, ref float tLo, ref float tHi)
    {
        if (float.IsInfinity(inv))
            // Parallel to this slab (infinity times zero would make NaN): inside it or never.
            return o >= lo && o <= hi;
        float t1 = (lo - o) * inv, t2 = (hi - o) * inv;
        // A negative direction meets the hi face first: slab 2..4 from 5 with inv -1 gives 3 and
        // 1, swapped to 1 and 3.
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        if (t1 > tLo)
            tLo = t1;
        if (t2 < tHi)
            tHi = t2;
        return tLo <= tHi;
    }
}

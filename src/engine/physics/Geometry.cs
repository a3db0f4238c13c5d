/*
 * Answers ray and contact queries between world-space capsules, boxes and solid half-spaces; a
 * zero-length capsule serves as a sphere. Ray picks a test by the shape's kind, while Contact
 * picks one by the pair of kinds, and CapsuleVs does the same for a caller holding a bare capsule.
 * Mixed pairs are coded in one order only, so Contact swaps the arguments where needed and lets
 * Flip restore the caller's point of view. The pair tests build on the closest-point helpers or,
 * for two boxes, on a search over separating axes. No state is kept between calls: results travel
 * through the out parameters.
 */
using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>How two shapes touch: the push that separates the first from the second.</summary>
internal struct Contact
{
    /// <summary>Unit direction from the second shape towards the first.</summary>
    public Vector3 normal;

    /// <summary>Overlap along the normal; negative when apart by that much.</summary>
    public float depth;

    /// <summary>A point on the second shape's surface where they meet.</summary>
    public Vector3 point;
}

/// <summary>Ray and contact tests between world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// In the segment tests this is compared with squared lengths, so a segment shorter than about
    /// 0.0003 units counts as a point. RayCapsule also scales it by the squared axis length to get
    /// a relative limit.
    /// </summary>
    const float Eps = 1e-7f;

    // ---- rays (direction is unit length; a ray that starts inside a shape does not hit it) ----

    public static bool Ray(in Shape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        switch (s.kind)
        {
            case ShapeKind.Box:
                return RayBox(s, o, d, out t, out n);
            case ShapeKind.Plane:
                return RayPlane(s, o, d, out t, out n);
            // Capsules of zero length end up here too; RayCapsule hands them on to RaySphere.
            default:
                return RayCapsule(s.a, s.b, s.radius, o, d, out t, out n);
        }
    }

    /// <summary>
    /// Solves |o + d*t - c| = r for the nearer root, which needs d to be unit length because the
    /// quadratic's leading term is taken as 1. With r = 1 at the origin, o = (-3,0,0) and d = +X: b
    /// = -3, cc = 8, disc = 1, so t = 3 - 1 = 2 and the normal is -X.
    /// </summary>
    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        // cc <= 0 means the origin is inside or on the surface; b > 0 means the ray is heading
        // away from the centre, so both roots lie behind it.
        if (cc <= 0f || b > 0f)
            return false;
        float disc = b * b - cc;
        if (disc < 0f)
            return false;
        t = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        n = MathX.SafeNormalize(o + d * t - c);
        return true;
    }

    public static bool RayCapsule(Vector3 pa, Vector3 pb, float r, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        var ba = pb - pa;
        float baba = Vector3.Dot(ba, ba);
        if (baba < Eps)
            return RaySphere(pa, r, o, d, out t, out n);
        t = 0f;
        n = default;
        // Rejecting an inside start first matters for the cap tests below: from the cylinder part
        // the origin can be outside both end spheres, and the ray would then hit one from within
        // the capsule.
        if (DistSqPointSegment(o, pa, pb) <= r * r)
            return false;
        var oa = o - pa;
        float bard = Vector3.Dot(ba, d);
        float baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa);
        float oaoa = Vector3.Dot(oa, oa);
        // The quadratic is multiplied through by baba to avoid normalising the axis. qa shrinks to
        // zero as the ray lines up with the axis; then there is no usable side hit and only the
        // end spheres can be struck.
        float qa = baba - bard * bard;
        bool found = false;
        if (qa > Eps * baba)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            // Missing the infinite cylinder also rules out both caps, since they lie within it.
            if (h < 0f)
                return false;
            float tc = (-qb - MathF.Sqrt(h)) / qa;
            // y is the hit's position along the axis, scaled by baba, so 0 to baba spans the
            // straight part. For an axis from (0,0,0) to (0,2,0), r = 0.5, o = (-3,1,0), d = +X:
            // qa = 4, qb = -12, qc = 35, h = 4, giving tc = 2.5 and y = 2, inside 0 to 4.
            float y = baoa + tc * bard;
            if (tc >= 0f && y > 0f && y < baba)
            {
                t = tc;
                found = true;
            }
        }
        if (!found)
        {
            bool ha = RaySphere(pa, r, o, d, out float ta, out _);
            bool hb = RaySphere(pb, r, o, d, out float tb, out _);
            if (!ha && !hb)
                return false;
            // Take the nearer cap; a cap that was missed has ta or tb left at 0, so the hit flags
            // must be checked before the distances are compared.
            t = ha && (!hb || ta <= tb) ? ta : tb;
        }
        var p = o + d * t;
        n = MathX.SafeNormalize(p - ClosestOnSegment(p, pa, pb));
        return true;
    }

    /// <summary>
    /// Slab test in the box's frame: the ray is inside the box between the last entry and the first
    /// exit over the three axes. The local t is returned as a world distance, which relies on
    /// DirToLocal keeping lengths.
    /// </summary>
    public static bool RayBox(in Shape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var lo = s.ToLocal(o);
        var ld = s.DirToLocal(d);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Comp(lo, i), di = Comp(ld, i), hi = Comp(s.half, i);
            // Parallel to this pair of faces: the ray either stays between them all the way, so
            // the axis sets no limit, or never gets there. Skipping it also avoids dividing by
            // zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > hi)
                    return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                // A ray moving along +axis enters through the low face, whose outward normal is
                // negative, and the other way round.
                sign = di > 0f ? -1f : 1f;
            }
            if (t2 < tmax)
                tmax = t2;
            if (tmin > tmax)
                return false;
        }
        // A negative entry means the box surrounds the origin or lies behind it. An origin exactly
        // on a face and heading inwards gives tmin = 0 and counts as a hit.
        if (axis < 0 || tmin < 0f)
            return false;
        t = tmin;
        n = axis == 0 ? s.ax * sign : axis == 1 ? s.ay * sign : s.az * sign;
        return true;
    }

    public static bool RayPlane(in Shape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        n = s.ax;
        t = 0f;
        float s0 = Vector3.Dot(s.ax, o - s.a);
        float denom = Vector3.Dot(s.ax, d);
        // Only the front side can be hit: the origin must be strictly above the surface and the
        // ray must descend towards it. At height 5 with denom = -0.5, t = 10. Note that n is set
        // even on a miss.
        if (s0 <= 0f || denom >= -1e-12f)
            return false;
        t = -s0 / denom;
        return true;
    }

    // ---- closest points ----

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        if (len2 < Eps)
            return a;
        // Clamping the projection makes points beyond either end map to that end.
        float t = MathX.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    public static float DistSqPointSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));

    /// <summary>Closest points between two segments.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= Eps)
        {
            s = 0f;
            // The first segment is a point, so this is its projection onto the second.
            t = MathX.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = MathX.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Solve for the closest point on the first infinite line, clamped to its segment.
                // Parallel segments have no single answer, so s starts at 0 and the steps below
                // correct it if t falls off the second segment.
                s = denom > Eps ? MathX.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // When t has to be clamped, s was computed for a point that is not on the second
                // segment and must be projected again from the chosen end. For (0,0,0)-(2,0,0) and
                // (1,1,0)-(3,1,0): s = 0 gives t = -0.5, clamped to 0, then s = 2/4 = 0.5, so both
                // points have x = 1.
                if (t < 0f)
                {
                    t = 0f;
                    s = MathX.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = MathX.Clamp01((b - c) / a);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Squared distance from a box-local point to the box with half extents h; zero anywhere
    /// inside, which is why InsideDepth is needed to rank inside points.
    /// </summary>
    static float OutsideDistSq(Vector3 p, Vector3 h)
    {
        float dx = MathF.Max(MathF.Abs(p.X) - h.X, 0f);
        float dy = MathF.Max(MathF.Abs(p.Y) - h.Y, 0f);
        float dz = MathF.Max(MathF.Abs(p.Z) - h.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Distance to the nearest face for a point inside, negative for one outside.
    /// </summary>
    static float InsideDepth(Vector3 p, Vector3 h) =>
        MathF.Min(h.X - MathF.Abs(p.X), MathF.Min(h.Y - MathF.Abs(p.Y), h.Z - MathF.Abs(p.Z)));

    /// <summary>
    /// The parameter on a local-space segment nearest to a box centred at the origin. The distance is
    /// convex along the segment, so a golden-section search finds it; inside the box the deepest
    /// sample wins.
    /// </summary>
    static float SegmentBoxParam(Vector3 l0, Vector3 l1, Vector3 h)
    {
        var dl = l1 - l0;
        float len2 = dl.LengthSquared();
        if (len2 < Eps)
            return 0f;
        // Along one of the box's axes (an upright capsule beside an upright box, the usual case): the
        // nearest and deepest point is where that coordinate is closest to the box's middle.
        float tiny = len2 * 1e-8f;
        // The direction counts as axis-aligned when its other two components are each below
        // 1/10000 of its length. The parameter is where the coordinate crosses zero, clamped to
        // the segment: from Y = 1 with dl.Y = 2 it is -0.5, so 0.
        if (dl.X * dl.X < tiny && dl.Z * dl.Z < tiny)
            return MathX.Clamp01(-l0.Y / dl.Y);
        if (dl.Y * dl.Y < tiny && dl.Z * dl.Z < tiny)
            return MathX.Clamp01(-l0.X / dl.X);
        if (dl.X * dl.X < tiny && dl.Y * dl.Y < tiny)
            return MathX.Clamp01(-l0.Z / dl.Z);
        float lo = 0f, hi = 1f;
        const float G = 0.618034f;
        float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
        float f1 = OutsideDistSq(l0 + dl * x1, h), f2 = OutsideDistSq(l0 + dl * x2, h);
        // Each pass keeps about 0.618 of the bracket and reuses one of the two samples, so it
        // costs one new evaluation. After 22 passes the bracket is about 0.00003 of the segment.
        for (int i = 0; i < 22; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - G * (hi - lo);
                f1 = OutsideDistSq(l0 + dl * x1, h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + G * (hi - lo);
                f2 = OutsideDistSq(l0 + dl * x2, h);
            }
        }
        float best = 0.5f * (lo + hi);
        float fb = OutsideDistSq(l0 + dl * best, h);
        // The search closes in on an end without reaching it, so the ends are compared explicitly.
        // A distance of zero is left to the depth sampling below, as it says nothing about which
        // inside point is deepest.
        float f0 = OutsideDistSq(l0, h), fe = OutsideDistSq(l1, h);
        if (f0 <= fb && f0 <= fe && f0 > 0f)
            return 0f;
        if (fe < fb && fe > 0f)
            return 1f;
        if (fb > 0f)
            return best;
        // The segment passes through the box: take the sample that sits deepest inside.
        float bestDepth = InsideDepth(l0 + dl * best, h);
        // The ends, quarters and middle are tried against the search result, so the depth found is
        // that of the best sample, not an exact maximum.
        for (int k = 0; k <= 4; k++)
        {
            float tk = k * 0.25f;
            float dk = InsideDepth(l0 + dl * tk, h);
            if (dk > bestDepth)
            {
                bestDepth = dk;
                best = tk;
            }
        }
        return best;
    }

    // ---- contacts ----

    /// <summary>How <paramref name="s1"/> touches <paramref name="s2"/>; the normal pushes s1 out of s2.</summary>
    public static bool Contact(in Shape s1, in Shape s2, out Contact c)
    {
        // Callers may read c after a false result: Collider.ClosestPoint probes with a zero-radius
        // sphere and uses c.point when apart.
        switch (s1.kind)
        {
            case ShapeKind.Capsule:
                switch (s2.kind)
                {
                    case ShapeKind.Capsule:
                        return CapsuleCapsule(s1.a, s1.b, s1.radius, s2.a, s2.b, s2.radius, out c);
                    case ShapeKind.Box:
                        return CapsuleBox(s1.a, s1.b, s1.radius, s2, out c);
                    default:
                        return CapsulePlane(s1.a, s1.b, s1.radius, s2, out c);
                }
            case ShapeKind.Box:
                switch (s2.kind)
                {
                    case ShapeKind.Capsule:
                    {
                        // CapsuleBox treats the capsule as the first shape, but here it is the
                        // second, so the result is turned round before returning.
                        bool r = CapsuleBox(s2.a, s2.b, s2.radius, s1, out c);
                        Flip(ref c);
                        return r;
                    }
                    case ShapeKind.Box:
                        return BoxBox(s1, s2, out c);
                    default:
                        return BoxPlane(s1, s2, out c);
                }
            default:
                switch (s2.kind)
                {
                    case ShapeKind.Capsule:
                    {
                        bool r = CapsulePlane(s2.a, s2.b, s2.radius, s1, out c);
                        Flip(ref c);
                        return r;
                    }
                    case ShapeKind.Box:
                    {
                        bool r = BoxPlane(s2, s1, out c);
                        Flip(ref c);
                        return r;
                    }
                    default:
                        // Two half-spaces always overlap unless exactly opposed; nothing sensible to push.
                        c = new Contact { normal = s1.ax, depth = 0f, point = s1.a };
                        return false;
                }
        }
    }

    /// <summary>A capsule (or sphere) against any shape; the normal pushes the capsule out.</summary>
    public static bool CapsuleVs(Vector3 a0, Vector3 a1, float r, in Shape other, out Contact c)
    {
        switch (other.kind)
        {
            case ShapeKind.Capsule:
                return CapsuleCapsule(a0, a1, r, other.a, other.b, other.radius, out c);
            case ShapeKind.Box:
                return CapsuleBox(a0, a1, r, other, out c);
            default:
                return CapsulePlane(a0, a1, r, other, out c);
        }
    }

    // The contact point lies on the second shape; after swapping roles move it across the overlap.
    static void Flip(ref Contact c)
    {
        // The point must move before the normal is negated. With a box top at y = 1 and a capsule
        // bottom at 0.8, the normal is up, depth 0.2 and point y = 1; flipped, the point is at 0.8
        // on the capsule and the normal is down. A negative depth moves it across the gap in the
        // same way.
        c.point -= c.normal * c.depth;
        c.normal = -c.normal;
    }

    /// <summary>
    /// Reduces both capsules to the closest points of their axes, then treats those as two spheres.
    /// Radii of 0.5 with axes 0.8 apart give depth 0.2; exactly touching counts as contact.
    /// </summary>
    public static bool CapsuleCapsule(Vector3 a0, Vector3 a1, float ra, Vector3 b0, Vector3 b1, float rb, out Contact c)
    {
        ClosestSegmentSegment(a0, a1, b0, b1, out var pa, out var pb);
        var d = pa - pb;
        float dist = d.Length();
        Vector3 n;
        if (dist > 1e-6f)
            n = d / dist;
        else
        {
            // Axes cross: push sideways, away from the other's axis.
            var axis = b1 - b0;
            n = MathX.SafeNormalize(Vector3.Cross(axis, Vector3.UnitY));
            // The cross product vanishes when the other axis is vertical or has no length; X is
            // then still perpendicular to it.
            if (n == Vector3.Zero)
                n = Vector3.UnitX;
        }
        c = new Contact { normal = n, depth = ra + rb - dist, point = pb + n * rb };
        return c.depth >= 0f;
    }

    /// <summary>
    /// Works in the box's frame: finds the axis point nearest to the box, or deep inside it, and
    /// treats it as a sphere of radius r. The normal and point are turned back to world space at
    /// the end.
    /// </summary>
    public static bool CapsuleBox(Vector3 a0, Vector3 a1, float r, in Shape box, out Contact c)
    {
        var l0 = box.ToLocal(a0);
        var l1 = box.ToLocal(a1);
        float t = SegmentBoxParam(l0, l1, box.half);
        var p = l0 + (l1 - l0) * t;
        var h = box.half;
        var q = Vector3.Clamp(p, -h, h);
        var d = p - q;
        float dist2 = d.LengthSquared();
        if (dist2 > 1e-12f)
        {
            float dist = MathF.Sqrt(dist2);
            c = new Contact { normal = box.DirToWorld(d / dist), depth = r - dist, point = box.ToWorld(q) };
            return c.depth >= 0f;
        }
        // Centre segment inside: leave through the nearest face.
        float ex = h.X - MathF.Abs(p.X), ey = h.Y - MathF.Abs(p.Y), ez = h.Z - MathF.Abs(p.Z);
        Vector3 ln;
        float inside;
        // Ties go to X, then Y. The push must carry the axis point out to the face and then a
        // further r. With h = (1,1,1) and p = (0.7,0.2,0), ex = 0.3 is smallest, so the push is
        // along +X with depth r + 0.3.
        if (ex <= ey && ex <= ez)
        {
            ln = new Vector3(p.X >= 0f ? 1f : -1f, 0f, 0f);
            inside = ex;
            q.X = ln.X * h.X;
        }
        else if (ey <= ez)
        {
            ln = new Vector3(0f, p.Y >= 0f ? 1f : -1f, 0f);
            inside = ey;
            q.Y = ln.Y * h.Y;
        }
        else
        {
            ln = new Vector3(0f, 0f, p.Z >= 0f ? 1f : -1f);
            inside = ez;
            q.Z = ln.Z * h.Z;
        }
        c = new Contact { normal = box.DirToWorld(ln), depth = r + inside, point = box.ToWorld(q) };
        return true;
    }

    /// <summary>
    /// The end lower against the plane decides alone, since height varies linearly along the axis.
    /// With r = 0.5 and ends at heights 2 and 0.3, depth is 0.2; an end below the surface has
    /// negative s and gives a depth greater than r.
    /// </summary>
    public static bool CapsulePlane(Vector3 a0, Vector3 a1, float r, in Shape plane, out Contact c)
    {
        float s0 = Vector3.Dot(plane.ax, a0 - plane.a);
        float s1 = Vector3.Dot(plane.ax, a1 - plane.a);
        var p = s0 <= s1 ? a0 : a1;
        float s = MathF.Min(s0, s1);
        c = new Contact { normal = plane.ax, depth = r - s, point = p - plane.ax * s };
        return c.depth >= 0f;
    }

    public static bool BoxPlane(in Shape box, in Shape plane, out Contact c)
    {
        float deepest = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
            deepest = MathF.Max(deepest, -Vector3.Dot(plane.ax, box.Corner(i) - plane.a));
        // Average the corners that are nearly as deep, so a box lying flat rests on its face, not a corner.
        var sum = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < 8; i++)
        {
            var k = box.Corner(i);
            float depth = -Vector3.Dot(plane.ax, k - plane.a);
            // The deepest corner passes its own test, so count is at least 1 for the division
            // below.
            if (depth >= deepest - ManifoldTolerance)
            {
                // Adding the depth along the normal projects the corner onto the plane's surface.
                sum += k + plane.ax * depth;
                count++;
            }
        }
        c = new Contact { normal = plane.ax, depth = deepest, point = sum / count };
        return deepest >= 0f;
    }

    /// <summary>
    /// Corners within this distance of the deepest one share the contact point, in both BoxPlane
    /// and BoxBoxPoint.
    /// </summary>
    internal const float ManifoldTolerance = 0.02f;

    /// <summary>
    /// Separating-axis test: two boxes are apart exactly when their projections are disjoint on a
    /// face normal of either or on a cross product of their edges. Otherwise the axis of least
    /// overlap is the shortest way out. Cubes of half size 0.5 with centres 0.9 apart along X
    /// overlap by 0.1 there.
    /// </summary>
    public static bool BoxBox(in Shape a, in Shape b, out Contact c)
    {
        c = default;
        var t = a.a - b.a;
        float best = float.PositiveInfinity;
        var bestAxis = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
                axis = Axis(a, i);
            else if (i < 6)
                axis = Axis(b, i - 3);
            else
            {
                // Indices 6 to 14 run through the nine edge pairs: i = 10 gives a's axis 1 with
                // b's axis 1.
                axis = Vector3.Cross(Axis(a, (i - 6) / 3), Axis(b, (i - 6) % 3));
                float len2 = axis.LengthSquared();
                // Parallel edges give no direction, and the face axes already cover that case.
                if (len2 < 1e-8f)
                    continue;
                axis /= MathF.Sqrt(len2);
            }
            float ra = Project(a, axis), rb = Project(b, axis);
            float dist = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0f)
            {
                // The first separating axis ends the search, so depth is the gap along that axis
                // and point stays zero.
                c.depth = overlap;
                c.normal = dist >= 0f ? axis : -axis;
                return false;
            }
            // Face axes win ties over edge axes, which keeps resting contacts steady.
            if (overlap < best - (i >= 6 ? 1e-4f : 0f))
            {
                best = overlap;
                bestAxis = dist >= 0f ? axis : -axis;
            }
        }
        c.normal = bestAxis;
        c.depth = best;
        c.point = BoxBoxPoint(a, b, bestAxis);
        return true;
    }

    // The corners of the first box that poke deepest into the second, else the second's into the first.
    static Vector3 BoxBoxPoint(in Shape a, in Shape b, Vector3 n)
    {
        var sum = Vector3.Zero;
        int count = 0;
        float deepest = float.PositiveInfinity;
        for (int i = 0; i < 8; i++)
            deepest = MathF.Min(deepest, Vector3.Dot(a.Corner(i), n));
        for (int i = 0; i < 8; i++)
        {
            var k = a.Corner(i);
            // n points from b towards a, so a's deepest corners have the lowest projection. The
            // inside test, widened by 0.07, drops corners that are level with the contact but
            // overhang b's sides.
            if (Vector3.Dot(k, n) <= deepest + ManifoldTolerance && InsideExpanded(b, k, ManifoldTolerance + 0.05f))
            {
                sum += k;
                count++;
            }
        }
        if (count > 0)
            return sum / count;
        float top = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
            top = MathF.Max(top, Vector3.Dot(b.Corner(i), n));
        // Reached only with count at 0, so sum is still zero and can be reused. Here b's deepest
        // corners are the ones furthest along n.
        for (int i = 0; i < 8; i++)
        {
            var k = b.Corner(i);
            if (Vector3.Dot(k, n) >= top - ManifoldTolerance && InsideExpanded(a, k, ManifoldTolerance + 0.05f))
            {
                sum += k;
                count++;
            }
        }
        // When edges cross, neither box may have a qualifying corner; the midpoint of the centres
        // stands in.
        return count > 0 ? sum / count : (a.a + b.a) * 0.5f;
    }

    static bool InsideExpanded(in Shape box, Vector3 p, float by)
    {
        var l = box.ToLocal(p);
        return MathF.Abs(l.X) <= box.half.X + by && MathF.Abs(l.Y) <= box.half.Y + by && MathF.Abs(l.Z) <= box.half.Z + by;
    }

    static Vector3 Axis(in Shape s, int i) => i == 0 ? s.ax : i == 1 ? s.ay : s.az;

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must be unit length for overlaps to
    /// be distances. A box of half extents 1 turned 45 degrees about Z projects onto X as 0.707 +
    /// 0.707 + 0 = 1.414.
    /// </summary>
    static float Project(in Shape s, Vector3 axis) =>
        s.half.X * MathF.Abs(Vector3.Dot(s.ax, axis)) + s.half.Y * MathF.Abs(Vector3.Dot(s.ay, axis)) + s.half.Z * MathF.Abs(Vector3.Dot(s.az, axis));

    static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}

using System.Numerics;

namespace Ironstrike.Engine.Render;

/// <summary>
/// The shape of a tracer at a moment of its life: a streak of light that leaves the muzzle, runs to
/// where the bullet landed and ends there, fading over its last stretch. It is kept at least a couple
/// of pixels wide however far it runs (a world-fixed width would shrink to nothing a few metres out)
/// and has a bright core inside a coloured glow, so its colour reads on sky and ground alike.
/// </summary>
public static class TracerStreak
{
    /// <summary>Share of the life the head takes to reach the far end; over the rest the tail closes in on it.</summary>
    public const float TravelShare = 0.55f;

    /// <summary>Metres in front of the muzzle where nothing is drawn, where a streak would fill the view.</summary>
    public const float MuzzleGap = 0.7f;

    /// <summary>Width of the core as a share of the view's height: about two pixels in a 720-line window.</summary>
    public const float CoreShare = 2.2f / 720f;

    /// <summary>How much wider than the core the glow around it is.</summary>
    public const float GlowScale = 2.6f;

    /// <summary>
    /// The lit stretch from <paramref name="tail"/> to <paramref name="head"/> at <paramref name="progress"/>
    /// (0..1 of the life) of a tracer from <paramref name="from"/> to <paramref name="to"/>; false when
    /// nothing shows (too short a shot, before it starts, after the tail reached the end).
    /// </summary>
    public static bool Segment(Vector3 from, Vector3 to, float progress, out Vector3 tail, out Vector3 head)
    {
        tail = head = from;
        var d = to - from;
        float len = d.Length();
        if (!(len > 1e-3f) || !(progress >= 0f) || progress >= 1f)
            return false;
        float gap = MathF.Min(MuzzleGap, len * 0.2f);
        float travel = len - gap;
        // Long enough to read as a streak, short enough to read as moving.
        float streak = MathX.Clamp(travel * 0.35f, 1.5f, 12f);
        // The head flies to the far end; from then on the tail closes in on it there.
        float front = gap + travel * MathF.Min(1f, progress / TravelShare);
        float back = progress <= TravelShare ? front - streak : len - streak * (1f - (progress - TravelShare) / (1f - TravelShare));
        float a = MathX.Clamp(back, gap, len), b = MathX.Clamp(front, gap, len);
        if (b - a < 0.01f)
            return false;
        var dir = d / len;
        tail = from + dir * a;
        head = from + dir * b;
        return true;
    }

    /// <summary>How opaque the streak is at <paramref name="progress"/>: full until the head lands, then fading out.</summary>
    public static float Alpha(float progress)
    {
        if (!(progress >= 0f) || progress >= 1f)
            return 0f;
        if (progress <= TravelShare)
            return 1f;
        float t = (progress - TravelShare) / (1f - TravelShare);
        return 1f - t * t;
    }

    /// <summary>
    /// The core's width at a point <paramref name="distance"/> metres from the eye, for a view whose height
    /// spans <paramref name="viewSpan"/> metres a metre out (2 tan of half the vertical field of view);
    /// never under <paramref name="least"/> unless that would be wider than <see cref="WidestShare"/> of the view.
    /// </summary>
    public static float CoreWidth(float least, float distance, float viewSpan)
    {
        float metresPerShare = MathF.Max(0f, distance) * MathX.Clamp(viewSpan, 0.05f, 12f);
        // The least width holds only as far as it stays a thin line: near the eye a few centimetres would be a bar.
        return MathF.Max(metresPerShare * CoreShare, MathF.Min(least, metresPerShare * WidestShare));
    }

    /// <summary>Widest the core is drawn, as a share of the view's height: about five pixels in a 720-line window.</summary>
    public const float WidestShare = 5f / 720f;

    /// <summary>Metres round the eye where no streak is drawn: a shot flying past the head would fill the view there.</summary>
    public const float EyeGap = 1f;

    /// <summary>
    /// The parts of the lit stretch <paramref name="a"/>–<paramref name="b"/> that keep at least
    /// <paramref name="radius"/> from <paramref name="eye"/>: none, one (the stretch, or what is left of it
    /// after cutting off an end near the eye) or two (a shot that passes by, cut round the eye). Returns
    /// how many, in <paramref name="first"/> and <paramref name="second"/>.
    /// </summary>
    public static int AwayFromEye(Vector3 a, Vector3 b, Vector3 eye, float radius,
        out (Vector3 from, Vector3 to) first, out (Vector3 from, Vector3 to) second)
    {
        first = (a, b);
        second = default;
        var d = b - a;
        float dd = Vector3.Dot(d, d);
        var m = a - eye;
        float r2 = radius * radius;
        if (dd < 1e-12f)
            return Vector3.Dot(m, m) >= r2 ? 1 : 0;
        // Where the line through the stretch meets the sphere round the eye: a + d u for u0 <= u <= u1.
        float bq = Vector3.Dot(m, d);
        float disc = bq * bq - dd * (Vector3.Dot(m, m) - r2);
        if (!(disc > 0f))
            return 1;
        float root = MathF.Sqrt(disc);
        float u0 = (-bq - root) / dd, u1 = (-bq + root) / dd;
        if (u1 <= 0f || u0 >= 1f)
            return 1;
        int n = 0;
        if (u0 > 0f)
        {
            first = (a, a + d * u0);
            n++;
        }
        if (u1 < 1f)
        {
            var rest = (a + d * u1, b);
            if (n == 0)
                first = rest;
            else
                second = rest;
            n++;
        }
        return n;
    }

    /// <summary>What a view of <paramref name="fieldOfView"/> degrees (vertical) spans a metre out.</summary>
    public static float ViewSpan(float fieldOfView) => 2f * MathF.Tan(MathX.Clamp(fieldOfView, 1f, 170f) * 0.5f * MathX.Deg2Rad);

    /// <summary>The core's colour: the tracer's own, lifted toward white so it glows.</summary>
    public static Color Core(Color color) => Color.Lerp(color, Color.White, 0.55f);
}

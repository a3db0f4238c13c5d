using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Tests.Render;

public class TracerStreakTests
{
    static readonly Vector3 Muzzle = new(0.2f, 1.4f, 0f);

    // Shots of several lengths, followed through their life a frame at a time (a 0.14 s life at 60 frames a second).
    [Theory]
    [InlineData(2f)]      // a wall right in front
    [InlineData(12f)]
    [InlineData(45f)]     // across the range
    [InlineData(120f)]    // into the distance
    public void A_tracer_flies_from_the_muzzle_to_where_the_bullet_landed_and_ends_there(float distance)
    {
        var to = Muzzle + Vector3.Normalize(new Vector3(0.1f, -0.05f, -1f)) * distance;
        var dir = Vector3.Normalize(to - Muzzle);
        float gap = MathF.Min(TracerStreak.MuzzleGap, distance * 0.2f);
        int shown = 0, frames = 9;
        float lastHead = 0f, lastTail = 0f;
        for (int f = 0; f < frames; f++)
        {
            float p = f / (float)frames;
            if (!TracerStreak.Segment(Muzzle, to, p, out var tail, out var head))
                continue;
            shown++;
            float t = Vector3.Dot(tail - Muzzle, dir), h = Vector3.Dot(head - Muzzle, dir);
            // On the line of the shot, between the gap in front of the muzzle and the hit, moving only forward.
            Assert.True(Vector3.Distance(Muzzle + dir * t, tail) < 1e-3f && Vector3.Distance(Muzzle + dir * h, head) < 1e-3f);
            Assert.InRange(t, gap - 1e-3f, distance + 1e-3f);
            Assert.InRange(h, t, distance + 1e-3f);
            Assert.True(h >= lastHead - 1e-3f && t >= lastTail - 1e-3f, $"went back at {p}");
            (lastHead, lastTail) = (h, t);
            // In flight, long enough to read as a streak, or lit all the way back to the muzzle.
            if (p < TracerStreak.TravelShare)
                Assert.True(h - t >= 1.4f || t <= gap + 1e-3f, $"only {h - t} m long at {p}");
        }
        // It shows for most of its life and its head reaches the hit.
        Assert.True(shown >= frames - 2, $"shown in {shown} of {frames} frames");
        Assert.True(TracerStreak.Segment(Muzzle, to, TracerStreak.TravelShare + 0.01f, out _, out var landed));
        Assert.True(Vector3.Distance(landed, to) < 1e-3f);
        Assert.False(TracerStreak.Segment(Muzzle, to, 1f, out _, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]          // a shot of no length: nothing to draw, whatever the moment
    [InlineData(float.NaN, 10f, 0f)]
    [InlineData(-0.1f, 10f, 0f)]
    [InlineData(1.5f, 10f, 0f)]
    public void Nothing_shows_for_a_shot_of_no_length_or_a_moment_outside_its_life(float progress, float distance, float alpha)
    {
        Assert.False(TracerStreak.Segment(Muzzle, Muzzle + new Vector3(0f, 0f, -distance), progress, out _, out _));
        Assert.Equal(alpha, TracerStreak.Alpha(progress));
    }

    [Fact]
    public void It_is_fully_bright_in_flight_and_fades_out_after_landing()
    {
        Assert.Equal(1f, TracerStreak.Alpha(0f));
        Assert.Equal(1f, TracerStreak.Alpha(TracerStreak.TravelShare));
        float last = 1f;
        for (float p = TracerStreak.TravelShare; p < 1f; p += 0.05f)
        {
            float a = TracerStreak.Alpha(p);
            Assert.True(a <= last && a > 0f, $"{a} at {p}");
            last = a;
        }
        Assert.True(TracerStreak.Alpha(0.97f) < 0.15f);
    }

    // A tracer the player notices stays at least a couple of pixels wide wherever it is: 1280x720 at the
    // field of view a player uses most (75 degrees), and the widest the settings allow (110).
    [Theory]
    [InlineData(1f, 75f)]
    [InlineData(5f, 75f)]
    [InlineData(20f, 75f)]
    [InlineData(60f, 75f)]
    [InlineData(20f, 110f)]
    [InlineData(60f, 110f)]
    public void The_core_stays_a_couple_of_pixels_wide_at_any_distance(float distance, float fov)
    {
        float w = TracerStreak.CoreWidth(0.012f, distance, TracerStreak.ViewSpan(fov));
        float pixels = w / (2f * distance * MathF.Tan(fov * 0.5f * MathX.Deg2Rad)) * 720f;
        Assert.True(pixels >= 2f, $"{pixels:0.00} px at {distance} m");
        Assert.True(pixels * TracerStreak.GlowScale <= 40f, $"a glow {pixels * TracerStreak.GlowScale:0} px wide at {distance} m");
    }

    // A shot fired at the player and missing flies past the head: what lies within a metre of the eye is
    // not drawn, whatever else the stretch keeps. Eye at the origin; stretches along X at a height.
    [Theory]
    [InlineData(-10f, 10f, 5f, 1, -10f, 10f, 0f, 0f)]   // passes far off: whole
    [InlineData(-10f, 10f, 0.3f, 2, -10f, -0.954f, 0.954f, 10f)] // passes by the head: cut round it
    [InlineData(0f, 10f, 0f, 1, 1f, 10f, 0f, 0f)]       // starts at the eye: from a metre out
    [InlineData(-10f, 0.5f, 0f, 1, -10f, -1f, 0f, 0f)]  // ends inside: up to a metre short
    [InlineData(-0.4f, 0.4f, 0.2f, 0, 0f, 0f, 0f, 0f)]  // wholly inside: nothing
    [InlineData(2f, 10f, 0f, 1, 2f, 10f, 0f, 0f)]       // the eye sphere lies behind its start: whole
    public void A_streak_leaves_out_what_passes_within_reach_of_the_eye(float x0, float x1, float y, int parts, float a, float b, float c, float d)
    {
        int n = TracerStreak.AwayFromEye(new Vector3(x0, y, 0f), new Vector3(x1, y, 0f), Vector3.Zero, TracerStreak.EyeGap, out var first, out var second);
        Assert.Equal(parts, n);
        if (n >= 1)
        {
            Assert.Equal(a, first.from.X, 2);
            Assert.Equal(b, first.to.X, 2);
        }
        if (n == 2)
        {
            Assert.Equal(c, second.from.X, 2);
            Assert.Equal(d, second.to.X, 2);
        }
        foreach (var (from, to) in n == 2 ? new[] { first, second } : n == 1 ? new[] { first } : [])
            for (float u = 0f; u <= 1f; u += 0.125f)
                Assert.True(Vector3.Lerp(from, to, u).Length() >= TracerStreak.EyeGap - 1e-3f);
    }

    // An enemy's tracer is a few centimetres wide; near the eye that stays a thin line, not a bar.
    [Theory]
    [InlineData(0.03f, 1f)]
    [InlineData(0.03f, 2f)]
    [InlineData(0.012f, 1f)]
    [InlineData(0.03f, 30f)]
    public void A_wide_tracer_near_the_eye_is_drawn_no_wider_than_a_few_pixels(float least, float distance)
    {
        float span = TracerStreak.ViewSpan(62f);
        float pixels = TracerStreak.CoreWidth(least, distance, span) / (distance * span) * 720f;
        Assert.InRange(pixels, 2f, 5.01f);
    }
}

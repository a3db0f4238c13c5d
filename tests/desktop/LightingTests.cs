using System.Numerics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Settings;

namespace Ironstrike.Desktop.Tests;

public class LightingTests
{
    const float Radius = 36f;
    const int Size = 1024;
    const float Texel = 2f * Radius / Size;

    static Vector2 Ndc(Vector3 world, (Matrix4x4 view, Matrix4x4 projection) f)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), f.view * f.projection);
        return new Vector2(c.X, c.Y) / c.W;
    }

    [Theory]
    [InlineData(0.2f, 0f)]     // a fifth of a texel: the same picture
    [InlineData(0f, 0.3f)]
    [InlineData(3f, 0f)]       // three texels: the picture moves by whole texels
    [InlineData(7.4f, -2.2f)]
    [InlineData(200f, 90f)]
    public void The_shadow_square_follows_the_player_in_whole_texels(float dxTexels, float dzTexels)
    {
        var sun = Vector3.Normalize(new Vector3(-0.5f, -0.8f, -0.3f));
        var start = new Vector3(3.3f, 1.7f, -8.1f);
        var a = ShadowMap.Frame(sun, start, Radius, Size);
        var b = ShadowMap.Frame(sun, start + new Vector3(dxTexels * Texel, 0f, dzTexels * Texel), Radius, Size);

        // A fixed point of the world lands on the same spot within a texel, shifted by whole texels only.
        var p = new Vector3(-5f, 0f, 4f);
        var shift = (Ndc(p, b) - Ndc(p, a)) * (Size / 2f);
        Assert.Equal(MathF.Round(shift.X), shift.X, 2);
        Assert.Equal(MathF.Round(shift.Y), shift.Y, 2);

        // And the player stays within a texel of the middle.
        var mid = Ndc(start + new Vector3(dxTexels * Texel, 0f, dzTexels * Texel), b) * (Size / 2f);
        Assert.InRange(mid.X, -0.51f, 0.51f);
        Assert.InRange(mid.Y, -0.51f, 0.51f);
    }

    [Theory]
    [InlineData(0f, -1f, 0f)]   // noon straight overhead
    [InlineData(0f, 0f, 0f)]    // no direction at all
    [InlineData(0.9f, -0.1f, 0f)]
    public void Any_sun_gives_a_usable_square(float x, float y, float z)
    {
        var f = ShadowMap.Frame(new Vector3(x, y, z), new Vector3(10f, 0f, 10f), Radius, Size);
        var c = Vector4.Transform(new Vector4(10f, 0f, 10f, 1f), f.view * f.projection);
        Assert.True(float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z));
        Assert.InRange(c.Z / c.W, -1f, 1f);
        // A roof 20 m up is still inside the depth range.
        var roof = Vector4.Transform(new Vector4(10f, 20f, 10f, 1f), f.view * f.projection);
        Assert.InRange(roof.Z / roof.W, -1f, 1f);
    }

    public static TheoryData<float[], int, GraphicsQuality?> Probes => new()
    {
        // Fast frames after the skipped ones keep the shadows.
        { Enumerable.Repeat(12f, QualityProbe.Skip + QualityProbe.Measured).ToArray(), 0, GraphicsQuality.High },
        // Slow ones give them up.
        { Enumerable.Repeat(40f, QualityProbe.Skip + QualityProbe.Measured).ToArray(), 0, GraphicsQuality.Low },
        // Slow loading frames at the start do not count.
        { Enumerable.Repeat(500f, QualityProbe.Skip).Concat(Enumerable.Repeat(15f, QualityProbe.Measured)).ToArray(), 0, GraphicsQuality.High },
        // A few hitches among fast frames do not either.
        { Enumerable.Repeat(15f, QualityProbe.Skip + QualityProbe.Measured - 10).Concat(Enumerable.Repeat(90f, 10)).ToArray(), 0, GraphicsQuality.High },
        // Frames drawn without shadows (menus) are not measured: no choice yet.
        { Enumerable.Repeat(40f, QualityProbe.Skip + QualityProbe.Measured).ToArray(), QualityProbe.Skip + QualityProbe.Measured, null },
        // Not enough frames yet.
        { Enumerable.Repeat(40f, QualityProbe.Skip + QualityProbe.Measured - 1).ToArray(), 0, null },
        // Broken clock readings are ignored.
        { Enumerable.Repeat(float.NaN, 50).Concat(Enumerable.Repeat(-1f, 50)).Concat(Enumerable.Repeat(10f, QualityProbe.Skip + QualityProbe.Measured)).ToArray(), 0, GraphicsQuality.High },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_first_start_keeps_shadows_only_when_they_are_fast_enough(float[] frameMs, int withoutShadows, GraphicsQuality? expected)
    {
        var probe = new QualityProbe();
        bool done = false;
        for (int i = 0; i < frameMs.Length; i++)
            done = probe.Sample(frameMs[i] / 1000f, withShadows: i >= withoutShadows);
        Assert.Equal(expected, probe.Choice);
        Assert.Equal(expected is not null, done);
    }

    [Fact]
    public void The_grade_leaves_colours_alone_when_none_and_keeps_every_mood_in_range()
    {
        var colours = new[] { Color.Black, Color.White, Color.Hex("#FF0000"), Color.Hex("#3A6FB8"), new Color(0.5f, 0.5f, 0.5f, 0.4f) };
        foreach (var c in colours)
        {
            var same = ColorGrade.None.Apply(c);
            Assert.Equal(c.r, same.r, 5);
            Assert.Equal(c.g, same.g, 5);
            Assert.Equal(c.b, same.b, 5);
            Assert.Equal(c.a, same.a);
            foreach (var g in new[] { ColorGrade.Midday, ColorGrade.Dusk, ColorGrade.Night, ColorGrade.Haze, new ColorGrade(Color.White, 3f, 3f) })
            {
                var o = g.Apply(c);
                Assert.InRange(o.r, 0f, 1f);
                Assert.InRange(o.g, 0f, 1f);
                Assert.InRange(o.b, 0f, 1f);
                Assert.Equal(c.a, o.a);
            }
        }
        // The moods read as such: dusk warmer than noon, night bluer and less saturated.
        var grey = new Color(0.5f, 0.5f, 0.5f);
        Assert.True(ColorGrade.Dusk.Apply(grey).b < ColorGrade.Midday.Apply(grey).b);
        var red = Color.Hex("#C03020");
        var night = ColorGrade.Night.Apply(red);
        Assert.True(night.r - night.g < ColorGrade.Midday.Apply(red).r - ColorGrade.Midday.Apply(red).g);
    }

    // The world shader grades every pixel with one matrix and an offset; the sky and the UI use
    // ColorGrade.Apply. A mistake in the matrix (a row for a column, the offset in the wrong place)
    // would give the world another mood than its sky.
    [Fact]
    public void The_grade_matrix_the_world_shader_uses_grades_as_the_sky_does()
    {
        var colours = new[] { Color.Black, Color.White, Color.Hex("#FF0000"), Color.Hex("#3A6FB8"), Color.Hex("#C8A040"), new Color(0.5f, 0.5f, 0.5f) };
        var grades = new[] { ColorGrade.None, ColorGrade.Midday, ColorGrade.Dusk, ColorGrade.Night, ColorGrade.Haze, new ColorGrade(Color.Hex("#E0FFC0"), 0.4f, 1.3f) };
        foreach (var g in grades)
        {
            var m = LitFrame.GradeMatrix(g);
            foreach (var c in colours)
            {
                var want = g.Apply(c);
                var got = LitFrame.Graded(m, new Vector3(c.r, c.g, c.b));
                // Apply clamps to 0..1, as the window does with what the shader writes.
                Assert.Equal(want.r, Math.Clamp(got.X, 0f, 1f), 4);
                Assert.Equal(want.g, Math.Clamp(got.Y, 0f, 1f), 4);
                Assert.Equal(want.b, Math.Clamp(got.Z, 0f, 1f), 4);
            }
        }
    }
}

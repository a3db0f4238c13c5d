using System.Numerics;

namespace Ironstrike.Desktop.Tests;

public class SunSquareTests
{
    const float Radius = 36f;
    const int Size = 768;

    /// <summary>Where the world shader looks a point up in the sun's map: its place across the square, -1..1 inside.</summary>
    static Vector2 Ndc(Vector3 world, in Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector2(c.X, c.Y) / c.W;
    }

    [Theory]
    // The sun straight overhead: the square lies on the ground from -36 to 36 along x and z.
    [InlineData(false, 0f, 0f, 0f, 1f, 1f, 1f, 0f, true)]          // a crate at the player's feet
    [InlineData(false, 36.3f, 0f, 0f, 1f, 1f, 1f, 0f, true)]       // a crate astride the edge
    [InlineData(false, 38f, 0f, 0f, 1f, 1f, 1f, 0f, false)]        // a crate just beyond it
    [InlineData(false, 0f, 0f, -38f, 1f, 1f, 1f, 45f, false)]      // just beyond the far edge, turned
    [InlineData(false, 50f, 0f, 0f, 30f, 12f, 1f, 0f, true)]       // a long wall beyond the edge whose end reaches in
    [InlineData(false, 0f, -0.5f, 0f, 600f, 1f, 600f, 0f, true)]   // the ground slab under everything
    [InlineData(false, 10f, 40f, 10f, 1f, 1f, 1f, 0f, true)]       // high overhead, in the square's column
    // A low sun from one side: what counts is the place seen along the sun, not on the ground.
    [InlineData(true, 60f, 0f, 0f, 1f, 1f, 1f, 0f, false)]
    [InlineData(true, -55f, 4f, 70f, 4f, 8f, 4f, 30f, false)]      // a house far off, turned
    [InlineData(true, 40f, 0f, 10f, 24f, 1f, 2f, 45f, true)]       // a long bench turned across the edge
    public void Only_things_wholly_beyond_the_sun_square_are_drawn_in_full_sun(bool slanted, float x, float y, float z, float sx, float sy, float sz,
        float turn, bool shaded)
    {
        var sun = slanted ? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)) : -Vector3.UnitY;
        var focus = slanted ? new Vector3(3f, 0f, -2f) : Vector3.Zero;
        var (view, projection) = ShadowMap.Frame(sun, focus, Radius, Size);
        var centre = ShadowMap.CentreOf(view, projection, focus);
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z);

        bool reaches = ShadowMap.Reaches(view, centre, Radius, world.Translation, SceneRenderer.Reach(world));

        Assert.Equal(shaded, reaches);
        if (reaches)
            return;
        // Drawn in full sun: no point of the box, on any face, may look the map up inside the square.
        var vp = view * projection;
        for (int i = 0; i <= 8; i++)
            for (int j = 0; j <= 8; j++)
                for (int k = 0; k <= 8; k++)
                {
                    var p = Vector3.Transform(new Vector3(i / 8f - 0.5f, j / 8f - 0.5f, k / 8f - 0.5f), world);
                    var n = Ndc(p, vp);
                    Assert.True(MathF.Max(MathF.Abs(n.X), MathF.Abs(n.Y)) >= 1f, $"the point {p} of the box looks the map up at {n}, inside the square");
                }
    }
}

using System.Numerics;

namespace Ironstrike.Desktop.Tests;

public class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, -10f, 1f, true)]     // straight ahead
    [InlineData(0f, 0f, 10f, 1f, false)]     // behind the eye
    [InlineData(40f, 0f, -10f, 1f, false)]   // far off to the right
    [InlineData(40f, 0f, -10f, 70f, true)]   // off to the right, but big enough to reach into view
    [InlineData(0f, 0f, -600f, 1f, false)]   // beyond the far plane
    [InlineData(0f, 30f, -10f, 1f, false)]   // above the view
    [InlineData(0f, 0f, -0.05f, 1f, true)]   // around the eye itself
    public void Only_primitives_that_can_be_seen_pass(float x, float y, float z, float size, bool seen)
    {
        // An eye at the origin looking down -Z with a 60 degree view, like the game's cameras.
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 500f);
        var frustum = new Frustum();
        frustum.Set(Matrix4x4.Identity * projection);

        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(x, y, z);

        Assert.Equal(seen, frustum.Sees(world));
    }
}

using System.Numerics;

namespace Ironstrike.Desktop;

/// <summary>The six planes of a view, for leaving out primitives that cannot be seen.</summary>
public sealed class Frustum
{
    readonly Vector4[] planes = new Vector4[6];

    /// <summary>Takes the planes from a view × projection matrix (row vectors, clip = point × matrix).</summary>
    public void Set(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 1e-12f)
                planes[i] /= len;
        }
    }

    /// <summary>
    /// Whether a unit primitive (at most one unit across, centred on its origin) placed by
    /// <paramref name="world"/> may be in view: its bounding sphere is tested against every plane.
    /// </summary>
    public bool Sees(in Matrix4x4 world)
    {
        var centre = new Vector3(world.M41, world.M42, world.M43);
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        // Half the diagonal of the unit cube holds every shape, whatever its scale on each axis.
        float radius = 0.5f * MathF.Sqrt(sx + sy + sz);
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius)
                return false;
        }
        return true;
    }
}

using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Desktop;

/// <summary>The world shader's values for one frame: the sun, the light, the fog and the grade.</summary>
public struct LitFrame
{
    public Vector3 sun;
    public Vector3 sunColor;
    public Vector3 ambient;
    public Vector3 eye;

    /// <summary>The grade as the shader takes it: graded = M * (r, g, b, 1), in the order the shader reads it.</summary>
    public Matrix4x4 grade;

    /// <summary>The fog's colour with the grade already applied.</summary>
    public Vector3 fogGraded;

    /// <summary>The fog's share at a distance d is d * X + Y, clamped to 0..1.</summary>
    public Vector2 fogLine;

    /// <summary>World to the sun's clip space, in the order the shader takes it.</summary>
    public Matrix4x4 lightVp;
    public float shadowTexel;
    public float shadowOffset;

    /// <summary>
    /// A colour grade (saturation about the luma, contrast about mid grey, then a tint) as one affine
    /// map: each step is affine in the colour, so together they are one matrix with an offset.
    /// </summary>
    public static Matrix4x4 GradeMatrix(ColorGrade g)
    {
        Span<float> w = [0.299f, 0.587f, 0.114f];
        Span<float> tint = [g.tint.r, g.tint.g, g.tint.b];
        float s = g.saturation, k = g.contrast;
        var m = Matrix4x4.Identity;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
                m[i, j] = tint[i] * k * ((i == j ? s : 0f) + (1f - s) * w[j]);
            m[i, 3] = tint[i] * 0.5f * (1f - k);
        }
        return m;
    }

    /// <summary>A colour put through <see cref="GradeMatrix"/>, as the shader does it.</summary>
    public static Vector3 Graded(in Matrix4x4 m, Vector3 c) => new(
        m.M11 * c.X + m.M12 * c.Y + m.M13 * c.Z + m.M14,
        m.M21 * c.X + m.M22 * c.Y + m.M23 * c.Z + m.M24,
        m.M31 * c.X + m.M32 * c.Y + m.M33 * c.Z + m.M34);

    /// <summary>The fog's share as a line in the distance, from where it starts to where it is whole.</summary>
    public static Vector2 FogLine(float start, float end)
    {
        float scale = 1f / MathF.Max(end - start, 0.001f);
        return new Vector2(scale, -start * scale);
    }
}

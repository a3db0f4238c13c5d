using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace Ironstrike.Engine;

/// <summary>
/// The vector maths of the engine's hottest paths (a transform's world matrix, a collider's world shape,
/// a body's sway), giving exactly the numbers of <see cref="System.Numerics"/>' own operations: the same
/// products and sums in the same order, each product-plus-sum fused where the processor has the
/// instruction, as the runtime's versions do. Written out here because in code compiled ahead of time
/// the runtime's versions call a separate helper for every fused step (a matrix product makes 48 such
/// calls), and a few keep a whole method from being compiled ahead at all; these compile in line.
/// </summary>
public static class FusedMath
{
    /// <summary>a * b + c, rounded once where the processor fuses the two, twice where it cannot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float MulAdd(float a, float b, float c) =>
        Fma.IsSupported || AdvSimd.IsSupported ? MathF.FusedMultiplyAdd(a, b, c) : a * b + c;

    /// <summary>The same as <see cref="Vector3.Lerp(Vector3, Vector3, float)"/>: a * (1 - t) + b * t, unclamped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        float s = 1f - t;
        return new Vector3(MulAdd(a.X, s, b.X * t), MulAdd(a.Y, s, b.Y * t), MulAdd(a.Z, s, b.Z * t));
    }

    /// <summary>The same as <see cref="Vector2.Lerp(Vector2, Vector2, float)"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        float s = 1f - t;
        return new Vector2(MulAdd(a.X, s, b.X * t), MulAdd(a.Y, s, b.Y * t));
    }

    /// <summary>The same as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>: a point through a matrix, row vector on the left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 TransformPoint(Vector3 v, in Matrix4x4 m) => new(
        MulAdd(m.M31, v.Z, MulAdd(m.M21, v.Y, m.M11 * v.X)) + m.M41,
        MulAdd(m.M32, v.Z, MulAdd(m.M22, v.Y, m.M12 * v.X)) + m.M42,
        MulAdd(m.M33, v.Z, MulAdd(m.M23, v.Y, m.M13 * v.X)) + m.M43);

    /// <summary>The same as <c>a * b</c> of two matrices: every row of <paramref name="a"/> through <paramref name="b"/>.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        Matrix4x4 r;
        Row(a.M11, a.M12, a.M13, a.M14, b, out r.M11, out r.M12, out r.M13, out r.M14);
        Row(a.M21, a.M22, a.M23, a.M24, b, out r.M21, out r.M22, out r.M23, out r.M24);
        Row(a.M31, a.M32, a.M33, a.M34, b, out r.M31, out r.M32, out r.M33, out r.M34);
        Row(a.M41, a.M42, a.M43, a.M44, b, out r.M41, out r.M42, out r.M43, out r.M44);
        return r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Row(float x, float y, float z, float w, in Matrix4x4 m, out float r1, out float r2, out float r3, out float r4)
    {
        r1 = MulAdd(m.M41, w, MulAdd(m.M31, z, MulAdd(m.M21, y, m.M11 * x)));
        r2 = MulAdd(m.M42, w, MulAdd(m.M32, z, MulAdd(m.M22, y, m.M12 * x)));
        r3 = MulAdd(m.M43, w, MulAdd(m.M33, z, MulAdd(m.M23, y, m.M13 * x)));
        r4 = MulAdd(m.M44, w, MulAdd(m.M34, z, MulAdd(m.M24, y, m.M14 * x)));
    }

    /// <summary>
    /// The same as <c>a * b</c> of two quaternions (<paramref name="b"/>'s rotation first). Each term is a
    /// rounded product added or taken away in turn; a sign is exact, so there is nothing to fuse.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Multiply(Quaternion a, Quaternion b) => new(
        b.X * a.W + b.W * a.X + b.Z * a.Y - b.Y * a.Z,
        b.Y * a.W - b.Z * a.X + b.W * a.Y + b.X * a.Z,
        b.Z * a.W + b.Y * a.X - b.X * a.Y + b.W * a.Z,
        b.W * a.W - b.X * a.X - b.Y * a.Y - b.Z * a.Z);

    /// <summary>The same as <see cref="Vector3.Transform(Vector3, Quaternion)"/>: q * (v, 1) * conjugate(q), its vector part.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        var t = Multiply(new Quaternion(v, 1f), new Quaternion(-q.X, -q.Y, -q.Z, q.W));
        var r = Multiply(q, t);
        return new Vector3(r.X, r.Y, r.Z);
    }
}

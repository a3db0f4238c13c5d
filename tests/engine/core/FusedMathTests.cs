/*
 * Compares the FusedMath versions of vector, quaternion and matrix operations with
 * System.Numerics, bit for bit, over 20000 random cases each. The small generators build inputs
 * from one seeded Random, the Bits overloads turn results into integers, and the test picks the
 * operation by name. Both sides get the same inputs within a case, so any difference comes from
 * the arithmetic.
 */
using System.Numerics;

namespace Ironstrike.Engine.Tests.Core;

public class FusedMathTests
{
    // Values from tiny to large, both signs, with zeros of both signs, so any product or sum taken in
    // another order or rounded once more than the runtime's shows in the last bits.
    static float Any(Random r) => r.Next(40) switch
    {
        0 => 0f,
        1 => -0f,
        2 => 1f,
        _ => (float)((r.NextDouble() * 2 - 1) * Math.Pow(10, r.Next(-6, 5))),
    };

    /// <summary>
    /// Arguments are evaluated left to right, so a seed gives the same components every time. Their
    /// size stays below 10000, the top power drawn being 4.
    /// </summary>
    static Vector3 V3(Random r) => new(Any(r), Any(r), Any(r));

    /// <summary>
    /// About a third are not of unit length, so a shortcut that holds only for pure rotations would
    /// show.
    /// </summary>
    static Quaternion Q(Random r) => r.Next(3) == 0
        ? new Quaternion(Any(r), Any(r), Any(r), Any(r))
        : Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f));

    /// <summary>
    /// Two thirds are scale, then rotation, then translation; the rest have sixteen unrelated
    /// entries, so the last column cannot be assumed to be 0, 0, 0, 1.
    /// </summary>
    static Matrix4x4 M(Random r) => r.Next(3) == 0
        ? new Matrix4x4(Any(r), Any(r), Any(r), Any(r), Any(r), Any(r), Any(r), Any(r), Any(r), Any(r), Any(r), Any(r), Any(r), Any(r), Any(r), Any(r))
        : Matrix4x4.CreateScale(V3(r)) * Matrix4x4.CreateFromQuaternion(Q(r)) * Matrix4x4.CreateTranslation(V3(r));

    /// <summary>
    /// Integers tell 0 from -0, which compare equal as floats, and let a NaN match the same NaN,
    /// which float equality would not.
    /// </summary>
    static int[] Bits(params float[] f) => Array.ConvertAll(f, BitConverter.SingleToInt32Bits);

    static int[] Bits(Vector3 v) => Bits(v.X, v.Y, v.Z);

    static int[] Bits(Quaternion q) => Bits(q.X, q.Y, q.Z, q.W);

    static int[] Bits(Matrix4x4 m) => Bits(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    /// <summary>
    /// "rotate" is what the last arm of the switch runs, so a new name needs an arm of its own or
    /// it tests rotation again.
    /// </summary>
    public static TheoryData<string> Operations => new() { "lerp", "flat lerp", "transform point", "matrix product", "quaternion product", "rotate" };

    /// <summary>Play must not change by a bit when the engine's hot paths use these in place of the runtime's own.</summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Gives_the_runtime_libraries_numbers_to_the_last_bit(string operation)
    {
        // The seed depends only on the name's length: "lerp" gives 4 × 7919 = 31676. A failing
        // case number therefore fails again on the next run.
        var r = new Random(operation.Length * 7919);
        for (int i = 0; i < 20000; i++)
        {
            var (expected, actual) = operation switch
            {
                "lerp" => Pair(r, static (r) =>
                {
                    // One factor in four comes from Any and may lie outside 0 to 1, so clamping it
                    // would be caught.
                    var (a, b, t) = (V3(r), V3(r), r.Next(4) == 0 ? Any(r) : (float)r.NextDouble());
                    return (Bits(Vector3.Lerp(a, b, t)), Bits(FusedMath.Lerp(a, b, t)));
                }),
                "flat lerp" => Pair(r, static (r) =>
                {
                    var (a, b, t) = (new Vector2(Any(r), Any(r)), new Vector2(Any(r), Any(r)), (float)r.NextDouble());
                    return (Bits(Vector2.Lerp(a, b, t).X, Vector2.Lerp(a, b, t).Y), Bits(FusedMath.Lerp(a, b, t).X, FusedMath.Lerp(a, b, t).Y));
                }),
                "transform point" => Pair(r, static (r) =>
                {
                    var (v, m) = (V3(r), M(r));
                    return (Bits(Vector3.Transform(v, m)), Bits(FusedMath.TransformPoint(v, m)));
                }),
                "matrix product" => Pair(r, static (r) =>
                {
                    var (a, b) = (M(r), M(r));
                    return (Bits(a * b), Bits(FusedMath.Multiply(a, b)));
                }),
                "quaternion product" => Pair(r, static (r) =>
                {
                    var (a, b) = (Q(r), Q(r));
                    return (Bits(a * b), Bits(FusedMath.Multiply(a, b)));
                }),
                _ => Pair(r, static (r) =>
                {
                    var (v, q) = (V3(r), Q(r));
                    return (Bits(Vector3.Transform(v, q)), Bits(FusedMath.Rotate(v, q)));
                }),
            };
            // Compares element by element and prints both sets of bit patterns as integers.
            Assert.True(expected.AsSpan().SequenceEqual(actual), $"{operation}, case {i}: [{string.Join(", ", expected)}] != [{string.Join(", ", actual)}]");
        }
    }

    /// <summary>
    /// Lets an arm of the switch expression hold several statements. The lambdas are static and
    /// capture nothing, so the generator is passed in and moves on with each case.
    /// </summary>
    static (int[], int[]) Pair(Random r, Func<Random, (int[], int[])> one) => one(r);
}

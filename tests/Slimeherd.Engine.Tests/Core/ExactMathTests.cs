/*
 * Measures the engine's own math against the runtime's. Scalar functions are compared in units in
 * the last place, over random samples or a fixed grid of edge values, while matrix and quaternion
 * products are compared by how far they move a point. The random checks come from CsCheck, which
 * generates the inputs and runs the lambda once for each.
 */
using System.Numerics;
using CsCheck;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Tests.Core;

public class ExactMathTests
{
    /// <summary>Units in the last place between two floats.</summary>
    private static long Ulps(float a, float b)
    {
        // Handles 0 and -0, which are equal but have different bits, as well as equal infinities.
        if (a == b) return 0;
        if (float.IsNaN(a) || float.IsNaN(b)) return float.IsNaN(a) && float.IsNaN(b) ? 0 : long.MaxValue;
        long ia = BitConverter.SingleToInt32Bits(a), ib = BitConverter.SingleToInt32Bits(b);
        // Bit patterns of negative floats grow as the value falls. Subtracting from int.MinValue
        // puts them on one line with the positives: -0 becomes 0 and the next float below it
        // becomes -1, so a plain difference also counts correctly across zero.
        if (ia < 0) ia = int.MinValue - ia;
        if (ib < 0) ib = int.MinValue - ib;
        return Math.Abs(ia - ib);
    }

#pragma warning disable RS0030 // the runtime's functions are the yardstick here
    /// <summary>
    /// Each row gives a name for failure messages, the function under test, its double reference
    /// and the sampled range. The ranges avoid trouble spots: tan stops short of its pole near
    /// 1.5708, exp stays below float overflow near 88.7, and the logarithms get positive input
    /// only.
    /// </summary>
    public static TheoryData<string, Func<float, float>, Func<double, double>, float, float> Functions => new()
    {
        { "sin", ExactMath.Sin, Math.Sin, -2000f, 2000f },
        { "cos", ExactMath.Cos, Math.Cos, -2000f, 2000f },
        { "tan", ExactMath.Tan, Math.Tan, -1.5f, 1.5f },
        { "atan", ExactMath.Atan, Math.Atan, -1e4f, 1e4f },
        { "acos", ExactMath.Acos, Math.Acos, -1f, 1f },
        { "asin", ExactMath.Asin, Math.Asin, -1f, 1f },
        { "exp", ExactMath.Exp, Math.Exp, -80f, 80f },
        { "log", ExactMath.Log, Math.Log, 1e-30f, 1e30f },
        { "log2", ExactMath.Log2, Math.Log2, 1e-6f, 1e6f },
        { "tanh", ExactMath.Tanh, Math.Tanh, -12f, 12f },
    };

    [Theory]
    [MemberData(nameof(Functions))]
    public void Each_function_is_within_a_unit_in_the_last_place_of_the_exact_value(string name, Func<float, float> exact, Func<double, double> reference, float low, float high)
    {
        Gen.Float[low, high].Sample(x =>
        {
            // The reference works in double and is rounded to float only at the end, so its own
            // error hardly counts against the one unit allowed.
            float expected = (float)reference(x);
            Assert.True(Ulps(exact(x), expected) <= 1, $"{name}({x:R}) = {exact(x):R}, not {expected:R}");
        }, iter: 20000);
    }

    [Fact]
    public void Atan2_and_pow_give_the_runtime_s_answers_at_the_edges()
    {
        // Both loops use this list, giving 144 pairs that include signed zeros, infinities, NaN
        // and the subnormal 1e-40.
        float[] values = { 0f, -0f, 1f, -1f, 0.5f, -2.5f, 3f, float.PositiveInfinity, float.NegativeInfinity, float.NaN, 1e-40f, 1e30f };
        foreach (float y in values)
            foreach (float x in values)
            {
                Assert.True(Ulps(ExactMath.Atan2(y, x), (float)Math.Atan2(y, x)) <= 1, $"atan2({y}, {x}) = {ExactMath.Atan2(y, x)}, not {(float)Math.Atan2(y, x)}");
                Assert.True(Ulps(ExactMath.Pow(y, x), (float)Math.Pow(y, x)) <= 1, $"pow({y}, {x}) = {ExactMath.Pow(y, x)}, not {(float)Math.Pow(y, x)}");
            }
    }

    [Fact]
    public void The_matrix_products_match_the_library_s_within_rounding()
    {
        Gen.Select(Gen.Float[-10f, 10f].Array[3], Gen.Float[-1f, 1f].Array[4], Gen.Float[0.2f, 3f].Array[3], Gen.Float[-10f, 10f].Array[3]).Sample((t, r, s, p) =>
        {
            // Adding 1.5 keeps w between 0.5 and 2.5, so the quaternion cannot have zero length
            // and can be normalized.
            var rotation = Quaternion.Normalize(new Quaternion(r[0], r[1], r[2], r[3] + 1.5f));
            var child = ExactMath.Trs(new Vector3(t[0], t[1], t[2]), rotation, new Vector3(s[0], s[1], s[2]));
            // Reuses the same random numbers in another order with the opposite rotation, which
            // gives a second, different transform.
            var parent = ExactMath.Trs(new Vector3(t[2], t[0], t[1]), Quaternion.Conjugate(rotation), new Vector3(s[2], s[1], s[0]));
            // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
            // rotation, then translation.
            var library = Matrix4x4.CreateScale(s[0], s[1], s[2]) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(t[0], t[1], t[2]);
            var point = new Vector3(p[0], p[1], p[2]);
            var combined = ExactMath.Multiply(child, parent);
            Assert.True(Vector3.Distance(Vector3.Transform(point, library), ExactMath.TransformPoint(point, child)) < 1e-3f);
            // Two scales of up to 3 each can enlarge the coordinates and their rounding error,
            // hence a tolerance ten times that of the single transform.
            Assert.True(Vector3.Distance(Vector3.Transform(point, library * parent), ExactMath.TransformPoint(point, combined)) < 1e-2f);
            Assert.True(ExactMath.InvertAffine(combined, out var inverse));
            Assert.True(Vector3.Distance(point, ExactMath.TransformPoint(ExactMath.TransformPoint(point, combined), inverse)) < 1e-2f);
            Assert.True(Vector3.Distance(Vector3.Transform(point, rotation), ExactMath.Rotate(point, rotation)) < 1e-4f);
        }, iter: 2000);
    }
#pragma warning restore RS0030

    [Fact]
    public void A_flattened_matrix_has_no_inverse()
    {
        // A Y scale of 0 makes the determinant 0, and every height lands on the same plane, so
        // nothing could undo it.
        var flat = ExactMath.Trs(Vector3.One, Quaternion.Identity, new Vector3(1f, 0f, 1f));
        Assert.False(ExactMath.InvertAffine(flat, out _));
    }
}

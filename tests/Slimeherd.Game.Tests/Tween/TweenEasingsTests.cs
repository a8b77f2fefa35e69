/*
 * Checks the easing curves of TweenEasings against values worked out from their formulas. A table
 * keyed by method name feeds the main theory twice: its keys become the test cases, and its values
 * are what each curve must return at a quarter, half and three quarters. Reflection turns a name
 * into a callable delegate. The other tests call curves at places those points miss: the exact
 * ends, the switch at one half, the joins between bounce arcs, and progress beyond 1.
 */
using System.Reflection;

namespace Slimeherd.Game.Tests.Tween;

public class TweenEasingsTests
{
    /// <summary>
    /// An absolute margin, wide enough for float rounding and for table values written to about
    /// seven digits.
    /// </summary>
    private const float Tolerance = 2e-6f;

    /// <summary>Each curve at a quarter, half and three quarters of the way, computed from its formula.</summary>
    private static readonly Dictionary<string, float[]> Quarters = new()
    {
        { nameof(TweenEasings.LinearInterpolation), new[] { 0.25f, 0.5f, 0.75f } },
        { nameof(TweenEasings.QuadraticEaseIn), new[] { 0.0625f, 0.25f, 0.5625f } },
        { nameof(TweenEasings.QuadraticEaseOut), new[] { 0.4375f, 0.75f, 0.9375f } },
        { nameof(TweenEasings.QuadraticEaseInOut), new[] { 0.125f, 0.5f, 0.875f } },
        { nameof(TweenEasings.CubicEaseIn), new[] { 0.015625f, 0.125f, 0.421875f } },
        { nameof(TweenEasings.CubicEaseOut), new[] { 0.578125f, 0.875f, 0.984375f } },
        { nameof(TweenEasings.CubicEaseInOut), new[] { 0.0625f, 0.5f, 0.9375f } },
        { nameof(TweenEasings.QuarticEaseIn), new[] { 0.00390625f, 0.0625f, 0.3164062f } },
        { nameof(TweenEasings.QuarticEaseOut), new[] { 0.6835938f, 0.9375f, 0.9960938f } },
        { nameof(TweenEasings.QuarticEaseInOut), new[] { 0.03125f, 0.5f, 0.96875f } },
        { nameof(TweenEasings.QuinticEaseIn), new[] { 0.0009765625f, 0.03125f, 0.2373047f } },
        { nameof(TweenEasings.QuinticEaseOut), new[] { 0.7626953f, 0.96875f, 0.9990234f } },
        { nameof(TweenEasings.QuinticEaseInOut), new[] { 0.015625f, 0.5f, 0.984375f } },
        { nameof(TweenEasings.SineEaseIn), new[] { 0.07612046f, 0.2928932f, 0.6173166f } },
        { nameof(TweenEasings.SineEaseOut), new[] { 0.3826834f, 0.7071068f, 0.9238795f } },
        { nameof(TweenEasings.SineEaseInOut), new[] { 0.1464466f, 0.5f, 0.8535534f } },
        { nameof(TweenEasings.CircularEaseIn), new[] { 0.03175416f, 0.1339746f, 0.3385622f } },
        { nameof(TweenEasings.CircularEaseOut), new[] { 0.6614378f, 0.8660254f, 0.9682458f } },
        { nameof(TweenEasings.CircularEaseInOut), new[] { 0.0669873f, 0.5f, 0.9330127f } },
        { nameof(TweenEasings.ExponentialEaseIn), new[] { 0.005524272f, 0.03125f, 0.1767767f } },
        { nameof(TweenEasings.ExponentialEaseOut), new[] { 0.8232233f, 0.96875f, 0.9944757f } },
        { nameof(TweenEasings.ExponentialEaseInOut), new[] { 0.015625f, 0.5f, 0.984375f } },
        { nameof(TweenEasings.ElasticEaseIn), new[] { -0.005103761f, -0.02209709f, 0.06764948f } },
        { nameof(TweenEasings.ElasticEaseOut), new[] { 0.9323504f, 1.022097f, 1.005104f } },
        { nameof(TweenEasings.ElasticEaseInOut), new[] { -0.01104855f, 0.5f, 1.011049f } },
        { nameof(TweenEasings.BackEaseIn), new[] { -0.1611517f, -0.375f, -0.1084551f } },
        { nameof(TweenEasings.BackEaseOut), new[] { 1.108455f, 1.375f, 1.161152f } },
        { nameof(TweenEasings.BackEaseInOut), new[] { -0.1875f, 0.5f, 1.1875f } },
        { nameof(TweenEasings.BounceEaseIn), new[] { 0.04113573f, 0.28125f, 0.5273438f } },
        { nameof(TweenEasings.BounceEaseOut), new[] { 0.4726562f, 0.71875f, 0.9588643f } },
        { nameof(TweenEasings.BounceEaseInOut), new[] { 0.140625f, 0.5f, 0.859375f } },
    };

    /// <summary>
    /// Passes only the names, so a failure is reported under the curve's own name and the test
    /// looks up the numbers itself. A curve without a row here gets no case, which is why the
    /// number of rows is asserted separately.
    /// </summary>
    public static IEnumerable<object[]> AllCurves => Quarters.Keys.Select(name => new object[] { name });

    /// <summary>
    /// An unknown name makes GetMethod return null and the call throw; the names used here come
    /// from nameof, so a renamed curve fails at compile time instead. CreateDelegate also throws if
    /// the method does not take and return a float.
    /// </summary>
    private static Func<float, float> Curve(string name) =>
        typeof(TweenEasings).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<Func<float, float>>();

    [Fact]
    public void There_are_thirty_one_curves()
    {
        // Counts by shape, so a public static helper that takes one argument and returns a float
        // would count as a curve too.
        var curves = typeof(TweenEasings).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.ReturnType == typeof(float) && m.GetParameters().Length == 1);
        Assert.Equal(31, curves.Count());
        // Ties the table to the class: a curve added without a row fails the count above, and
        // raising only that count leaves the two numbers different.
        Assert.Equal(31, Quarters.Count);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Curve_starts_at_0_ends_at_1_and_follows_its_formula_in_between(string name)
    {
        var ease = Curve(name);
        Assert.Equal(0f, ease(0f), Tolerance);
        Assert.Equal(1f, ease(1f), Tolerance);
        var expected = Quarters[name];
        Assert.Equal(expected[0], ease(0.25f), Tolerance);
        Assert.Equal(expected[1], ease(0.5f), Tolerance);
        Assert.Equal(expected[2], ease(0.75f), Tolerance);
    }

    [Fact]
    public void The_exponential_curves_hit_their_ends_exactly()
    {
        // Compared without a tolerance because the bare formula misses the ends: 2^(10(p - 1)) at
        // p = 0 is 2^-10, about 0.00098, so a tween would begin with a small jump.
        Assert.Equal(0f, TweenEasings.ExponentialEaseIn(0f));
        Assert.Equal(1f, TweenEasings.ExponentialEaseOut(1f));
        Assert.Equal(0f, TweenEasings.ExponentialEaseInOut(0f));
        Assert.Equal(1f, TweenEasings.ExponentialEaseInOut(1f));
        // Only the exact ends are special: past the end the general formula applies.
        Assert.Equal(0.99931f, TweenEasings.ExponentialEaseOut(1.05f), 1e-5f);
    }

    [Fact]
    public void In_out_curves_switch_to_their_second_half_at_one_half()
    {
        Assert.Equal(0.5f, TweenEasings.QuadraticEaseInOut(0.5f));
        Assert.Equal(0.5f, TweenEasings.BounceEaseInOut(0.5f));
        // Just below one half the first formula still applies.
        Assert.Equal(2 * 0.4999f * 0.4999f, TweenEasings.QuadraticEaseInOut(0.4999f), 1e-6f);
        // The first half is a mirrored, halved bounce. At 0.4999 the inner argument is 0.0002,
        // where the bounce is still almost 0, so the result is just under 0.5.
        Assert.Equal(0.5f * (1 - TweenEasings.BounceEaseOut(1 - 2 * 0.4999f)), TweenEasings.BounceEaseInOut(0.4999f), 1e-6f);
    }

    [Fact]
    public void Bounce_takes_the_next_arc_exactly_at_each_threshold()
    {
        // The neighbouring arcs meet only up to rounding, so the exact value tells which arc was taken.
        float at = 4 / 11f;
        // At 4/11 both arcs equal 1 on paper (1.2 - 3.6 + 3.4 for this one), so only the last bits
        // differ and no tolerance may be used. Regrouping the terms here or in the curve can
        // change those bits and break the test.
        Assert.Equal(9.075f * at * at - 9.9f * at + 3.4f, TweenEasings.BounceEaseOut(at));
        Assert.NotEqual(121 * at * at * 0.0625f, TweenEasings.BounceEaseOut(at));
        float last = 0.9f;
        // The same check at 0.9, where 8.748 - 18.468 + 10.72 = 1: the threshold itself belongs to
        // the last arc.
        Assert.Equal(10.8f * last * last - 20.52f * last + 10.72f, TweenEasings.BounceEaseOut(last));
        Assert.NotEqual(12.066482f * last * last - 19.635458f * last + 8.898061f, TweenEasings.BounceEaseOut(last));
        Assert.Equal(1f, TweenEasings.BounceEaseOut(8 / 11f), 1e-5f);
        // The last arc simply continues past the end: 11.907 - 21.546 + 10.72 = 1.081.
        Assert.Equal(1.081f, TweenEasings.BounceEaseOut(1.05f), 1e-3f);
    }

    /// <summary>
    /// Covers progress past 1 and the extremes of the back and elastic curves. Quadratic ease-out
    /// at 1.05 gives 1.05 * 0.95 = 0.9975, so it turns back below 1, while ease-in gives 1.05
    /// squared = 1.1025. The two back cases mirror each other: 1 - (-0.3791) = 1.3791 at 1 - 0.53 =
    /// 0.47.
    /// </summary>
    [Theory]
    [InlineData(nameof(TweenEasings.QuadraticEaseOut), 1.05f, 0.9975f)]
    [InlineData(nameof(TweenEasings.QuarticEaseOut), 1.05f, 0.99999375f)]
    [InlineData(nameof(TweenEasings.QuadraticEaseIn), 1.05f, 1.1025f)]
    [InlineData(nameof(TweenEasings.QuarticEaseIn), 1.05f, 1.21550625f)]
    [InlineData(nameof(TweenEasings.BackEaseIn), 0.53f, -0.3791f)]
    [InlineData(nameof(TweenEasings.BackEaseOut), 0.47f, 1.3791f)]
    [InlineData(nameof(TweenEasings.ElasticEaseOut), 0.138f, 1.364f)]
    public void Curves_overshoot_where_their_formulas_say(string name, float p, float expected)
    {
        Assert.Equal(expected, Curve(name)(p), 1e-3f);
    }

    [Fact]
    public void Circular_ease_in_holds_at_1_past_the_end()
    {
        // The circle formula 1 - sqrt(1 - p * p) has a negative root here, 1 - 1.1025 = -0.1025,
        // which would give NaN and put it into a position or colour.
        Assert.Equal(1f, TweenEasings.CircularEaseIn(1.05f));
        Assert.Equal(1f, TweenEasings.CircularEaseIn(3f));
    }
}

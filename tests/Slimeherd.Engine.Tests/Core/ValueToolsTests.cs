/*
 * Checks the small value helpers: seeded random numbers, noise, keyed curves, stepping towards a
 * target and a set that remembers arrival order. The tests are independent of one another and
 * mostly call the helpers directly with numbers worked out by hand. Only the set test needs a
 * headless host, because its items are components and those have to be attached to objects.
 */
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Tests.Core;

public class ValueToolsTests
{
    [Fact]
    public void Random_numbers_repeat_for_a_seed_and_stay_in_range()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            float v = a.Range(-2f, 3f);
            Assert.Equal(v, b.Range(-2f, 3f));
            Assert.InRange(v, -2f, 3f);
            int n = a.Range(5, 8);
            // The result is dropped, but the draw is needed: it keeps b level with a, so the next
            // float comparison starts from the same state.
            b.Range(5, 8);
            // The upper bound of the integer range is left out, so 5 to 8 yields 5, 6 or 7, while
            // an empty range such as 7 to 7 returns its lower bound.
            Assert.InRange(n, 5, 7);
        }
        Assert.Equal(7, new GameRandom(1).Range(7, 7));
        var guid = a.NewGuidText();
        Assert.Equal(36, guid.Length);
        Assert.True(Guid.TryParse(guid, out _));
        Assert.NotEqual(guid, a.NewGuidText());
    }

    [Fact]
    public void Value_reaches_both_ends_of_the_unit_range()
    {
        // Shifting out 8 bits leaves at most 2^24 - 1 = 16777215, which a float holds exactly, so
        // the division gives exactly 1 and not a neighbour of it.
        Assert.Equal(1f, (uint.MaxValue >> 8) / 16777215f);
        Assert.Equal(0f, 0u / 16777215f);
    }

    [Fact]
    public void Perlin_noise_is_smooth_and_within_zero_to_one()
    {
        // Each starts at the opposite end of the range, so the samples have to pull them apart.
        float min = 1, max = 0;
        for (int i = 0; i < 5000; i++)
        {
            // X runs from -300 to about 385, so negative coordinates and the crossing of zero are
            // covered too.
            float x = i * 0.137f - 300f, y = i * 0.071f;
            float v = PerlinNoise.Sample(x, y);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            Assert.True(MathF.Abs(v - PerlinNoise.Sample(x + 0.001f, y)) < 0.01f);
        }
        // Besides staying within 0 to 1, the noise must reach the lowest and the highest quarter;
        // a flat 0.5 would pass the smoothness check but fail here.
        Assert.InRange(min, 0f, 0.25f);
        Assert.InRange(max, 0.75f, 1f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void A_linear_curve_clamps_outside_its_keys(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void A_curve_can_extend_past_its_last_key()
    {
        // The last key has slope 1, so half a unit past it the value is 1.2 + 0.5 * 1 = 1.7; with
        // clamping it would stay at 1.2.
        var curve = new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1.2f, 1, 1)) { PostWrap = CurveWrap.Extend };
        Assert.Equal(1.2f, curve.Evaluate(1f), 4);
        Assert.Equal(1.7f, curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void Curve_keys_given_out_of_order_are_put_in_time_order_keeping_the_order_of_equal_times()
    {
        var given = new[] { new Keyframe(1, 10), new Keyframe(0, 0), new Keyframe(0.5f, 3), new Keyframe(0, 7), new Keyframe(0.5f, 4) };
        var curve = new Curve(given);
        // OrderBy is a stable sort, so it serves as the model: the values come out as 0, 7, 3, 4,
        // 10, with both ties in the order given.
        Assert.Equal(given.OrderBy(k => k.time).Select(k => (k.time, k.value)), curve.Keys.Select(k => (k.time, k.value)));
        Assert.Equal(1f, given[0].time); // the caller's array is left as it was
    }

    [Fact]
    public void Move_towards_stops_on_the_target()
    {
        // A full step would reach 1.4, so the result is cut to the target itself and can be
        // compared without tolerance.
        Assert.Equal(1f, GameMath.MoveTowards(0.9f, 1f, 0.5f));
        Assert.Equal(0.5f, GameMath.MoveTowards(0f, 1f, 0.5f));
        Assert.Equal(-0.5f, GameMath.MoveTowards(0f, -1f, 0.5f));
    }

    [Fact]
    public void An_ordered_set_keeps_each_item_once_in_arrival_order_through_removals()
    {
        using var host = new HeadlessHost();
        var shared = host.Runtime.CreateObject("shared");
        Component Part() => host.Runtime.CreateObject("part").AddComponent<Probe>();
        // Two parts of one object share a hash and must still count as two.
        var (a, b, c, d) = (shared.AddComponent<Probe>(), Part(), shared.AddComponent<Probe>(), Part());
        var set = new OrderedSet<Component>();
        Assert.True(set.Add(a));
        Assert.True(set.Add(b));
        Assert.False(set.Add(a));
        Assert.True(set.Add(c));
        Assert.True(set.Remove(b));
        Assert.False(set.Remove(b));
        Assert.True(set.Add(d));
        Assert.True(set.Add(b)); // back in, now last
        Assert.Equal(new[] { a, c, d, b }, set.ToArray());
        Assert.True(set.Contains(d));
        Assert.False(set.Contains(Part()));
        // Taken out and straight back, with the gap not yet closed: still once, now last.
        Assert.True(set.Remove(c));
        Assert.True(set.Remove(a));
        Assert.Equal(2, set.Count);
        Assert.True(set.Add(c));
        Assert.Equal(new[] { d, b, c }, set.ToArray());
        Assert.True(set.Remove(d));
        // Index 0 must skip the place d has just left and give the first item still present.
        Assert.Same(b, set[0]);
        Assert.Equal(2, set.Count);
        set.Clear();
        Assert.Empty(set);
        Assert.True(set.Add(a));
    }
}

/*
 * Checks the ear-cutting triangulator against hand-worked index lists, its ear test against points
 * near a corner's border, and its output on a round ring against the ring's area.
 * SlimeTriangulator, which takes one ring in its constructor, then serves as the reference for
 * ReusableSlimeTriangulator, which takes ring after ring. Outlines supplies those rings, including
 * the hand-worked ones from Cases.
 */
using System.Numerics;

namespace Slimeherd.Game.Tests.Slimes;

public class SlimeTriangulatorTests
{
    private static int[] Triangulate(params (float X, float Y)[] ring) =>
        new SlimeTriangulator(ring.Select(p => new Vector3(p.X, p.Y, 0f)).ToArray()).Triangulate();

    /// <summary>
    /// Expected values are indices into the ring, and their order counts. The triangle comes out
    /// clockwise whichever way its ring runs, and the square is split along the edge between points
    /// 1 and 3.
    /// </summary>
    public static IEnumerable<object[]> Cases => new[]
    {
        new object[] { "nothing", Array.Empty<(float, float)>(), Array.Empty<int>() },
        new object[] { "two points", new[] { (0f, 0f), (1f, 0f) }, Array.Empty<int>() },
        new object[] { "counter-clockwise triangle", new[] { (0f, 0f), (1f, 0f), (0f, 1f) }, new[] { 1, 0, 2 } },
        new object[] { "clockwise triangle", new[] { (0f, 0f), (0f, 1f), (1f, 0f) }, new[] { 1, 2, 0 } },
        new object[] { "square", new[] { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) }, new[] { 3, 2, 1, 1, 0, 3 } },
        new object[] { "four points on a line", new[] { (0f, 0f), (1f, 0f), (2f, 0f), (3f, 0f) }, Array.Empty<int>() },
        // Signed area 0, so the ring is walked backwards; one ear is cut, then the attempts run out,
        // and that partial result comes back in cutting order.
        new object[] { "self-crossing bow tie", new[] { (0f, 0f), (1f, 1f), (1f, 0f), (0f, 1f) }, new[] { 3, 2, 1 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rings_are_cut_into_the_expected_triangles(string name, (float X, float Y)[] ring, int[] expected)
    {
        Assert.True(expected.SequenceEqual(Triangulate(ring)), $"{name}: expected {string.Join(", ", expected)}, got {string.Join(", ", Triangulate(ring))}");
    }

    [Theory]
    [InlineData(1f, 1f, false)] // on the edge opposite the corner
    [InlineData(0f, 0f, false)] // on a corner
    [InlineData(0.5f, 0.5f, false)] // inside
    [InlineData(1.01f, 1.01f, true)] // just outside
    public void An_ear_with_another_point_in_it_or_on_its_border_is_not_cut(float x, float y, bool cut)
    {
        // The first three points form the ear and the fourth is the intruder. The long edge is x +
        // y = 2, so (1, 1) lies on it, while (1.01, 1.01) sums to 2.02 and is outside.
        var points = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 2, 0), new Vector3(x, y, 0) };
        var triangulator = new SlimeTriangulator(points);
        Assert.Equal(cut, triangulator.Snip(0, 1, 2, 4, new[] { 0, 1, 2, 3 }));
    }

    [Fact]
    public void A_round_ring_of_fifty_points_gives_forty_eight_clockwise_triangles_covering_its_area()
    {
        // Rising angles make this ring counter-clockwise, so the clockwise triangles below show
        // that the winding is turned round.
        var ring = Enumerable.Range(0, 50)
            .Select(i => (X: 3.5f * MathF.Cos(i / 50f * 2 * MathF.PI), Y: 3.5f * MathF.Sin(i / 50f * 2 * MathF.PI)))
            .ToArray();
        var triangles = Triangulate(ring);
        Assert.Equal(3 * 48, triangles.Length);

        float area = 0f;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var (a, b, c) = (ring[triangles[t]], ring[triangles[t + 1]], ring[triangles[t + 2]]);
            // Half the cross product of two edges, negative for a clockwise triangle: (0, 0), (0,
            // 1), (1, 0) gives -0.5. Subtracting it therefore adds a positive area, about 38.4 in
            // total.
            float signed = ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
            Assert.True(signed < 0f, "every triangle runs clockwise");
            area -= signed;
        }
        var triangulator = new SlimeTriangulator(ring.Select(p => new Vector3(p.X, p.Y, 0f)).ToArray());
        Assert.Equal(triangulator.Area(), area, 1e-3f);
    }

    /// <summary>Wobbly rings like a slime's outline, some pinched until they cross themselves, and a few odd sizes.</summary>
    private static IEnumerable<Vector3[]> Outlines()
    {
        var random = new Engine.Core.GameRandom(7);
        // Sizes go up and down on purpose: a ring of 3 after one of 50 would show data left over
        // in a reused buffer.
        foreach (int n in new[] { 50, 50, 3, 4, 12, 50, 2, 50, 7, 50 })
            for (int round = 0; round < 20; round++)
            {
                // Runs from 0, a perfect circle, to 2.85, where radii range from 0.65 to 6.35.
                float wobble = round * 0.15f;
                var ring = new Vector3[n];
                for (int i = 0; i < n; i++)
                {
                    // Rounds 4, 9, 14 and 19 run clockwise.
                    float angle = i / (float)n * 2 * MathF.PI * (round % 5 == 4 ? -1 : 1);
                    float r = 3.5f + random.Range(-wobble, wobble);
                    ring[i] = new Vector3(r * MathF.Cos(angle) + 1.25f, r * MathF.Sin(angle) - 0.5f, 0.1f);
                }
                // In rounds 6 and 13 two distant points trade places, 1 and 25 in a ring of 50,
                // which makes the outline cross itself.
                if (round % 7 == 6 && n > 4) (ring[1], ring[n / 2]) = (ring[n / 2], ring[1]);
                yield return ring;
            }
        foreach (var ring in Cases.Select(c => ((float X, float Y)[])c[1]))
            yield return ring.Select(p => new Vector3(p.X, p.Y, 0f)).ToArray();
    }

    [Fact]
    public void The_reused_buffers_cut_every_ring_into_the_same_triangles_in_the_same_order()
    {
        // One instance cuts all the rings; a new one per ring would leave the reuse untested.
        var reused = new ReusableSlimeTriangulator();
        int checkedRings = 0;
        foreach (var ring in Outlines())
        {
            var plain = new SlimeTriangulator(ring).Triangulate();
            var fast = reused.Triangulate(ring);
            Assert.True(plain.SequenceEqual(fast), $"ring {checkedRings} of {ring.Length} points: expected {string.Join(", ", plain)}, got {string.Join(", ", fast)}");
            checkedRings++;
        }
        // Ten sizes of 20 rounds plus the seven cases make 207 rings, so this fails if the
        // generator stops yielding them.
        Assert.True(checkedRings > 200);
    }
}

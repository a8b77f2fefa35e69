using System.Numerics;
using Slimeherd.Desktop.Rendering;

namespace Slimeherd.Desktop.Tests;

/// <summary>
/// The triangles of a line must cover exactly its stroke: their areas add up to the stroke's area
/// only if nothing is left out (a notch) and nothing is covered twice (a darker spot when translucent).
/// Sizes are in pixels; round parts are polygons within a quarter pixel of the true arc, so their area
/// comes out a little short.
/// </summary>
public class LineTessellatorTests
{
    private readonly LineTessellator tessellator = new();
    private readonly List<Vector2> triangles = new();

    private float Area(Vector2[] path, float halfWidth, bool loop)
    {
        triangles.Clear();
        tessellator.Tessellate(path, halfWidth, loop, triangles);
        Assert.Equal(0, triangles.Count % 3);
        float area = 0f;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var a = triangles[i];
            var ab = triangles[i + 1] - a;
            var ac = triangles[i + 2] - a;
            area += MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) / 2f;
        }
        return area;
    }

    [Fact]
    public void A_straight_line_is_a_rectangle_with_flat_ends()
    {
        Assert.Equal(10f * 4f, Area(new[] { new Vector2(0, 0), new Vector2(10, 0) }, 2f, loop: false), 3);
    }

    [Fact]
    public void A_right_angle_gets_a_round_outer_corner_and_no_overlap_inside()
    {
        // Two 100 x 20 strokes sharing a 10 x 10 square, plus a quarter disc of radius 10 outside the corner.
        float expected = 2000f + 2000f - 100f + MathF.PI * 100f / 4f;

        AssertArcArea(expected, arcs: 1, Area(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100) }, 10f, loop: false));
        AssertArcArea(expected, arcs: 1, Area(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, -100) }, 10f, loop: false));
    }

    [Fact]
    public void A_closed_square_is_a_ring_with_rounded_outer_corners()
    {
        var square = new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100), new Vector2(0, 100) };
        float outer = 120f * 120f - (400f - MathF.PI * 100f); // the outer square loses its corners outside the arcs
        float inner = 80f * 80f;

        AssertArcArea(outer - inner, arcs: 4, Area(square, 10f, loop: true));
    }

    /// <summary>Each quarter arc of radius 10 drawn as a polygon may lose up to 2.5 square pixels.</summary>
    private static void AssertArcArea(float expected, int arcs, float actual) =>
        Assert.InRange(actual, expected - 2.5f * arcs, expected + 0.01f);

    [Fact]
    public void A_gentle_bend_is_mitred_without_gaps()
    {
        // A polyline along a circle of radius 10: a ring sector of width 2 over the covered angle.
        const int n = 40;
        var arc = new Vector2[n + 1];
        float sweep = MathF.PI / 2f;
        for (int i = 0; i <= n; i++)
        {
            float a = sweep * i / n;
            arc[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 10f;
        }
        float expected = sweep / 2f * (11f * 11f - 9f * 9f);

        Assert.Equal(expected, Area(arc, 1f, loop: false), 0);
    }

    [Fact]
    public void Repeated_and_invalid_points_are_skipped()
    {
        var path = new[] { new Vector2(0, 0), new Vector2(0, 0), new Vector2(float.NaN, 1), new Vector2(10, 0), new Vector2(10, 0) };

        Assert.Equal(10f * 2f, Area(path, 1f, loop: false), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Nothing_is_drawn_without_a_width(float halfWidth)
    {
        Assert.Equal(0f, Area(new[] { new Vector2(0, 0), new Vector2(10, 0) }, halfWidth, loop: false));
    }

    [Fact]
    public void Nothing_is_drawn_for_a_single_point()
    {
        Assert.Equal(0f, Area(new[] { new Vector2(3, 3), new Vector2(3, 3) }, 1f, loop: true));
    }

    [Fact]
    public void A_hairpin_turn_is_capped_round()
    {
        Area(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, 0.01f) }, 10f, loop: false);

        foreach (var p in new[] { new Vector2(109f, 0f), new Vector2(105f, 8f), new Vector2(105f, -8f), new Vector2(50f, 9f), new Vector2(50f, -9f) })
            Assert.True(Covered(p), $"{p} of the stroke is not covered");
        Assert.False(Covered(new Vector2(110.5f, 0f)), "the cap reaches beyond the line's width");
    }

    private bool Covered(Vector2 p)
    {
        for (int i = 0; i < triangles.Count; i += 3)
        {
            float d1 = Side(p, triangles[i], triangles[i + 1]);
            float d2 = Side(p, triangles[i + 1], triangles[i + 2]);
            float d3 = Side(p, triangles[i + 2], triangles[i]);
            bool hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
            bool hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(hasNegative && hasPositive)) return true;
        }
        return false;
    }

    private static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
}

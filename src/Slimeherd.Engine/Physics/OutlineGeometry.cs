using nkast.Aether.Physics2D.Common;

namespace Slimeherd.Engine.Physics;

/// <summary>Tests on closed outlines before they are handed to the physics library.</summary>
internal static class OutlineGeometry
{
    /// <summary>Whether no two edges of the closed outline cross or touch, other than neighbours at their shared corner.</summary>
    public static bool IsSimple(Vertices ring)
    {
        int n = ring.Count;
        // Every pair of edges, each corner read once per pass: a monster's outline is tested every tick.
        for (int i = 0; i < n; i++)
        {
            var a = ring[i];
            var b = ring[i + 1 == n ? 0 : i + 1];
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue; // neighbours share a corner
                if (SegmentsMeet(a, b, ring[j], ring[j + 1 == n ? 0 : j + 1])) return false;
            }
        }
        return true;
    }

    private static bool SegmentsMeet(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2);
        float d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2)) ||
               (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
}

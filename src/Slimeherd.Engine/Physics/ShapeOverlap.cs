/*
 * Tests a circle against a fixture by moving its centre into the body's frame, where the shape's
 * coordinates lie, and comparing a distance with the radius. Polygons, edges and chains all come
 * down to DistanceToSegment. Comparisons are strict, so a circle that only touches a shape from
 * outside does not overlap it.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Slimeherd.Engine.Physics;

/// <summary>Exact circle overlap tests against the library's shapes, without allocating.</summary>
internal static class ShapeOverlap
{
    public static bool CircleOverlaps(Fixture fixture, Vector2 center, float radius)
    {
        var body = fixture.Body;
        var localCenter = body.GetLocalPoint(center.ToAether()).ToNumerics();
        switch (fixture.Shape)
        {
            case CircleShape circle:
                float reach = radius + circle.Radius;
                return Vector2.DistanceSquared(localCenter, circle.Position.ToNumerics()) < reach * reach;
            case PolygonShape polygon:
                return DistanceToPolygon(polygon, localCenter) < radius;
            case EdgeShape edge:
                return DistanceToSegment(localCenter, edge.Vertex1.ToNumerics(), edge.Vertex2.ToNumerics()) < radius;
            case ChainShape chain:
                for (int i = 0; i + 1 < chain.Vertices.Count; i++)
                    if (DistanceToSegment(localCenter, chain.Vertices[i].ToNumerics(), chain.Vertices[i + 1].ToNumerics()) < radius)
                        return true;
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Returns 0 for a point inside or on the outline, otherwise the distance to the nearest edge.
    /// The side test holds only for convex polygons.
    /// </summary>
    private static float DistanceToPolygon(PolygonShape polygon, Vector2 p)
    {
        var verts = polygon.Vertices;
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < verts.Count; i++)
        {
            var a = verts[i].ToNumerics();
            var b = verts[(i + 1) % verts.Count].ToNumerics();
            // Counter-clockwise polygon: the inside is to the left of every edge.
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0f) inside = false;
            best = MathF.Min(best, DistanceToSegment(p, a, b));
        }
        return inside ? 0f : best;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lenSq = ab.LengthSquared();
        // Clamping keeps the nearest point between the ends: for a = (0,0), b = (4,0), p = (6,0),
        // t is 24 / 16 = 1.5, cut to 1, so the distance is 2. A zero-length segment measures to a
        // instead of dividing by zero.
        float t = lenSq > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}

/*
 * Turns a list of points into separate two-point edges, one for each neighbouring pair, whenever
 * the shape is rebuilt.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using Vector2 = System.Numerics.Vector2;

namespace Slimeherd.Engine.Physics;

/// <summary>An open line of connected segments: a thin wall.</summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] points = Array.Empty<Vector2>();

    public IReadOnlyList<Vector2> Points => points;

    public void SetPoints(IReadOnlyList<Vector2> newPoints)
    {
        // Copied, so later changes to the caller's list do not reach the collider.
        points = newPoints.ToArray();
        ShapeChanged();
    }

    internal override void BuildShapes(ShapePlacement placement, List<Shape> shapes)
    {
        // Four points give up to three edges, none joining last to first; fewer than two points
        // give none.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = placement.Apply(points[i] + Offset);
            var b = placement.Apply(points[i + 1] + Offset);
            if (Vector2.DistanceSquared(a, b) < 1e-10f) continue;
            shapes.Add(new EdgeShape(a.ToAether(), b.ToAether()));
        }
    }
}

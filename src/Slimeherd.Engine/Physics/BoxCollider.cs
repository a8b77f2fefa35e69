/*
 * Gives the collider a rectangular shape centred on its offset: a new size asks for a rebuild, and
 * BuildShapes then turns the four placed corners into one polygon.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Slimeherd.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value == size) return;
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapePlacement placement, List<Shape> shapes)
    {
        var h = size / 2f;
        var corners = new Vertices(4);
        foreach (var c in new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) })
            corners.Add(placement.Apply(c + Offset).ToAether());
        // A box squashed nearly flat by its size or placement adds no shape.
        if (MathF.Abs(corners.GetSignedArea()) < 1e-6f) return;
        // The corners are listed counter-clockwise; a placement that mirrors them flips that
        // order, so it is turned back.
        if (!corners.IsCounterClockWise()) corners.Reverse();
        shapes.Add(new PolygonShape(corners, 1f));
    }
}

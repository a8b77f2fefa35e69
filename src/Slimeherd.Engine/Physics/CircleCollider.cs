/*
 * Gives the collider a round shape, with its radius and centre both taken through the placement at
 * each rebuild.
 */
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Slimeherd.Engine.Physics;

public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // Zero, negative, NaN and infinite values are ignored and the old radius stays.
            if (!float.IsFinite(value) || value <= 0f || value == radius) return;
            radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapePlacement placement, List<Shape> shapes)
    {
        float r = placement.ScaleRadius(radius);
        if (r <= 1e-4f) return;
        shapes.Add(new CircleShape(r, 1f) { Position = placement.Apply(Offset).ToAether() });
    }
}

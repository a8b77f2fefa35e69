using Slimeherd.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Slimeherd.Engine.Physics;

public sealed class CircleCollider : Collider, IRenewable
{
    private const float NewRadius = 0.5f;

    // The circle handed to the world at each build; the world copies what it keeps, so one serves every build.
    private readonly CircleShape built = new(NewRadius, 1f);

    private float radius = NewRadius;

    void IRenewable.ResetToNew() => radius = NewRadius;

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
        built.Density = 1f;
        built.Radius = r;
        built.Position = placement.Apply(Offset).ToAether();
        shapes.Add(built);
    }
}

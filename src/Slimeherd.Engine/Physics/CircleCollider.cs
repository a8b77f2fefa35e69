using nkast.Aether.Physics2D.Collision.Shapes;

namespace Slimeherd.Engine.Physics;

public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    // The world copies a built shape into the collider's fixture, so one serves every build (a slime growing in
    // rebuilds at each tick of its growth). Its mass comes out of radius, place and density alone, as a new one's would.
    private readonly CircleShape built = new(0.5f, 1f);

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value == radius) return;
            radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapePlacement placement, List<Shape> shapes)
    {
        float r = placement.ScaleRadius(radius);
        if (r <= 1e-4f) return;
        built.Radius = r;
        built.Position = placement.Apply(Offset).ToAether();
        shapes.Add(built);
    }
}

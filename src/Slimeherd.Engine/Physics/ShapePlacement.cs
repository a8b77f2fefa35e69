using Slimeherd.Engine.Core;
using System.Numerics;

namespace Slimeherd.Engine.Physics;

/// <summary>How a collider's own frame maps into its body's frame: scale, then rotation, then offset.</summary>
internal readonly record struct ShapePlacement(Vector2 Scale, float AngleRadians, Vector2 Offset)
{
    public Vector2 Apply(Vector2 local)
    {
        var scaled = local * Scale;
        float c = ExactMath.Cos(AngleRadians), s = ExactMath.Sin(AngleRadians);
        return new Vector2(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c) + Offset;
    }

    public float ScaleRadius(float radius) => radius * MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}

using System.Numerics;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// A 2D affine map into screen pixels (origin top left, y down): a point (x, y) goes to
/// <c>Origin + X * x + Y * y</c>. It carries world, canvas and text frames to the picture.
/// </summary>
public readonly record struct Affine2(Vector2 Origin, Vector2 X, Vector2 Y)
{
    public static readonly Affine2 Identity = new(Vector2.Zero, Vector2.UnitX, Vector2.UnitY);

    public Vector2 Apply(Vector2 p) => Origin + X * p.X + Y * p.Y;

    public Vector2 ApplyVector(Vector2 v) => X * v.X + Y * v.Y;

    /// <summary>This map applied after <paramref name="inner"/>.</summary>
    public Affine2 After(Affine2 inner) => new(Apply(inner.Origin), ApplyVector(inner.X), ApplyVector(inner.Y));

    /// <summary>The same map with its origin moved to the image of <paramref name="p"/>.</summary>
    public Affine2 MovedTo(Vector2 p) => this with { Origin = Apply(p) };

    /// <summary>The x-y part of a transform matrix (row vectors, as System.Numerics uses them).</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new(new Vector2(m.M41, m.M42), new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22));

    /// <summary>Pixels per unit along the y axis; sizes of text and corners follow it.</summary>
    public float YScale => Y.Length();
}

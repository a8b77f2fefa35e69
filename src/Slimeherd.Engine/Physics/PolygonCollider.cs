using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Slimeherd.Engine.Physics;

/// <summary>
/// A collider made of one or more closed paths of any shape. Concave paths are cut into convex
/// pieces for the physics library.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private readonly List<Vector2[]> paths = new();

    public int PathCount => paths.Count;

    public IReadOnlyList<Vector2> GetPath(int index) => paths[index];

    /// <summary>Replaces path <paramref name="index"/> (adding paths as needed) with a copy of <paramref name="points"/>.</summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        while (paths.Count <= index) paths.Add(Array.Empty<Vector2>());
        var path = paths[index];
        if (path.Length != points.Length) path = paths[index] = new Vector2[points.Length];
        points.CopyTo(path);
        ShapeChanged();
    }

    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        var copy = new Vector2[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        SetPath(index, copy);
    }

    public int PathPointCount(int index) => index < paths.Count ? paths[index].Length : 0;

    /// <summary>Set when the last build met a path it could not cut (it crosses itself, or will not come apart).</summary>
    internal bool Rejected { get; private set; }

    // Kept from build to build: the monsters hand in a new outline every frame.
    private readonly Vertices outline = new();
    private readonly ConvexPartition partition = new();
    private readonly List<PolygonShape> builtShapes = new();
    private int builtShapeCount;

    internal override void BuildShapes(ShapePlacement placement, List<Shape> shapes)
    {
        Rejected = false;
        builtShapeCount = 0;
        foreach (var path in paths) AddPath(path, placement, shapes);
    }

    internal override bool KeepsOldShapes => Rejected;

    private void AddPath(Vector2[] path, ShapePlacement placement, List<Shape> shapes)
    {
        if (path.Length < 3) return;
        var verts = outline;
        verts.Clear();
        if (verts.Capacity < path.Length) verts.Capacity = path.Length;
        foreach (var p in path)
        {
            var q = placement.Apply(p + Offset);
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y)) return;
            verts.Add(q.ToAether());
        }
        RemoveRepeats(verts);
        if (verts.Count < 3 || MathF.Abs(verts.GetSignedArea()) < 1e-5f) return;
        if (!verts.IsCounterClockWise()) verts.Reverse();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            shapes.Add(NextShape(verts));
            return;
        }
        if (!OutlineGeometry.IsSimple(verts))
        {
            // A self-crossing outline cannot be cut into convex pieces (the decomposer would recurse without end);
            // the caller keeps the last good shape until the outline untangles.
            Rejected = true;
            return;
        }
        try
        {
            partition.Cut(verts);
        }
        catch (Exception)
        {
            // Long near-straight runs can make the partition split for ever; it gives up, and the last good shape stays.
            Rejected = true;
            return;
        }
        var pieces = partition.Pieces;
        for (int i = 0; i < pieces.Count; i++) shapes.Add(NextShape(pieces[i]));
    }

    /// <summary>
    /// A shape with the outline of <paramref name="piece"/>, reused from the last build. The world copies it
    /// into its fixtures, so the same shapes serve again next time.
    /// </summary>
    private PolygonShape NextShape(Vertices piece)
    {
        if (builtShapeCount == builtShapes.Count) builtShapes.Add(PolygonShapes.CreateReusable());
        var shape = builtShapes[builtShapeCount++];
        PolygonShapes.SetOutline(shape, piece);
        return shape;
    }

    internal static void RemoveRepeats(Vertices verts)
    {
        for (int i = verts.Count - 1; i >= 0 && verts.Count > 0; i--)
        {
            var next = verts[(i + 1) % verts.Count];
            if (i != (i + 1) % verts.Count && (verts[i] - next).LengthSquared() < 1e-8f)
                verts.RemoveAt(i);
        }
    }
}

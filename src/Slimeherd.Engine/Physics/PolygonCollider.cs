using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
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

    /// <summary>Set when the last build met a path it could not cut (it crosses itself).</summary>
    internal bool Rejected { get; private set; }

    internal override void BuildShapes(ShapePlacement placement, List<Shape> shapes)
    {
        Rejected = false;
        foreach (var path in paths) AddPath(path, placement, shapes);
    }

    internal override bool KeepsOldShapes => Rejected;

    private void AddPath(Vector2[] path, ShapePlacement placement, List<Shape> shapes)
    {
        if (path.Length < 3) return;
        var verts = new Vertices(path.Length);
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
            shapes.Add(new PolygonShape(verts, 1f));
            return;
        }
        if (!OutlineGeometry.IsSimple(verts))
        {
            // A self-crossing outline cannot be cut into convex pieces (the decomposer would recurse without end);
            // the caller keeps the last good shape until the outline untangles.
            Rejected = true;
            return;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception)
        {
            Rejected = true;
            return;
        }
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || MathF.Abs(piece.GetSignedArea()) < 1e-6f) continue;
            if (!piece.IsCounterClockWise()) piece.Reverse();
            shapes.Add(new PolygonShape(piece, 1f));
        }
    }

    private static void RemoveRepeats(Vertices verts)
    {
        for (int i = verts.Count - 1; i >= 0 && verts.Count > 0; i--)
        {
            var next = verts[(i + 1) % verts.Count];
            if (i != (i + 1) % verts.Count && (verts[i] - next).LengthSquared() < 1e-8f)
                verts.RemoveAt(i);
        }
    }
}

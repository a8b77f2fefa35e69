using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// Gives a wall drawn as a polygon collider its matching face and border: a filled mesh of the
/// collider's first path, and a closed outline pushed <see cref="outlineOffset"/> outward at every
/// corner. It acts only when <see cref="GenerateGeometry"/> is called.
/// </summary>
public sealed class GeometryFromColliderScript : Behaviour
{
    public float outlineOffset;
    public float meshDepth;
    public float outlineDepth;

    /// <summary>Builds the mesh (for the mesh holder, if any) and the outline (for the line strip, if any).</summary>
    public void GenerateGeometry()
    {
        var collider = GetComponent<PolygonCollider>();
        if (collider == null)
        {
            Log.Error($"'{Name}' has no polygon collider to build its geometry from");
            return;
        }
        var points = PathPoints(collider);
        var vertices = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) vertices[i] = new Vector3(points[i], meshDepth);

        var mesh = new Mesh { Name = Name, Vertices = (Vector3[])vertices.Clone(), Triangles = new Triangulator(points).Triangulate() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        if (GetComponent<MeshFilter>() is { } filter) filter.Mesh = mesh;

        PushOutward(vertices);
        if (GetComponent<LineRenderer>() is { } line)
        {
            line.UseWorldSpace = false;
            line.Loop = true;
            line.SetPositions(vertices);
        }
    }

    private static Vector2[] PathPoints(PolygonCollider collider)
    {
        if (collider.PathCount == 0) return Array.Empty<Vector2>();
        return collider.GetPath(0).ToArray();
    }

    /// <summary>
    /// Moves every point along its corner's outward bisector, in place and in order: a point's previous
    /// neighbour is already moved (and so is the last point's next one, the first point).
    /// </summary>
    private void PushOutward(Vector3[] v)
    {
        int n = v.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = i == 0 ? v[n - 1] : v[i - 1];
            var next = i < n - 1 ? v[i + 1] : v[0];
            var a = GameMath.Normalized(v[i] - prev);
            var b = GameMath.Normalized(v[i] - next);
            var bisector = GameMath.Normalized(b - a);
            var outward = new Vector3(-bisector.Y, bisector.X, bisector.Z);
            v[i] += outward * outlineOffset;
            v[i].Z = outlineDepth;
        }
    }
}

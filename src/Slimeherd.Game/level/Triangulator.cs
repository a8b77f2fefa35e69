using System.Numerics;

namespace Slimeherd.Game;

/// <summary>
/// Cuts a simple polygon given as 2D points into triangles by ear clipping. It is the slimes' outline
/// triangulation (<see cref="SlimeTriangulator"/>) on flat points: the same orientation test, ear
/// test, attempt budget and output order, so it hands the work to it.
/// </summary>
public sealed class Triangulator
{
    private readonly Vector3[] points;

    public Triangulator(Vector2[] points)
    {
        this.points = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) this.points[i] = new Vector3(points[i], 0f);
    }

    /// <summary>Vertex indices into the given points, three per triangle, each triangle clockwise with y up.</summary>
    public int[] Triangulate() => new SlimeTriangulator(points).Triangulate();
}

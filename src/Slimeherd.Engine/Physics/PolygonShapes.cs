using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Slimeherd.Engine.Physics;

/// <summary>
/// Changes the outline of a <see cref="PolygonShape"/> in place. The library's <c>Vertices</c> setter makes
/// new lists every time; these write into the shape's own lists and leave it exactly as the setter would.
/// </summary>
internal static class PolygonShapes
{
    /// <summary>A shape of density 1 whose lists have room for any piece, so setting its outline never allocates.</summary>
    public static PolygonShape CreateReusable() => new(1f);

    /// <summary>What <c>shape.Vertices = points</c> does: hull (or counter-clockwise triangle), edge normals, then mass.</summary>
    public static void SetOutline(PolygonShape shape, Vertices points)
    {
        var vertices = shape.Vertices;
        MakeRoom(vertices, points.Count);
        if (nkast.Aether.Physics2D.Settings.UseConvexHullPolygons && points.Count > 3)
        {
            ConvexHull.GiftWrap(points, vertices);
        }
        else
        {
            vertices.Clear();
            vertices.AddRange(points);
            if (nkast.Aether.Physics2D.Settings.UseConvexHullPolygons) vertices.ForceCounterClockWise();
        }
        var normals = shape.Normals;
        MakeRoom(normals, vertices.Count);
        normals.Clear();
        for (int i = 0; i < vertices.Count; i++)
        {
            var edge = vertices[i + 1 < vertices.Count ? i + 1 : 0] - vertices[i];
            var normal = new AVector2(edge.Y, -edge.X); // negated, not 0 - x: the library's normals have -0 on upright edges
            normal.Normalize();
            normals.Add(normal);
        }
        shape.Density = shape.Density; // recomputes the area, centroid and inertia
    }

    /// <summary>Gives <paramref name="to"/> the outline and normals of <paramref name="from"/>, as a clone would; its density and mass are left to the caller.</summary>
    public static void CopyOutline(PolygonShape from, PolygonShape to)
    {
        CopyList(from.Vertices, to.Vertices);
        CopyList(from.Normals, to.Normals);
    }

    private static void CopyList(Vertices from, Vertices to)
    {
        MakeRoom(to, from.Count);
        to.Clear();
        to.AddRange(from);
    }

    private static void MakeRoom(Vertices list, int count)
    {
        int room = Math.Max(count, nkast.Aether.Physics2D.Settings.MaxPolygonVertices);
        if (list.Capacity < room) list.Capacity = room;
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>
/// The look of the arena's outer walls as one piece: a frame from the outer edge in to a rounded
/// inner edge, with one light outline along the inside. The walls' colliders stay separate shapes.
/// </summary>
public static class ArenaFrame
{
    public const int CornerSegments = 8;

    /// <summary>A frame whose inner edge is a rectangle of half size <paramref name="inner"/> with corners of <paramref name="cornerRadius"/>.</summary>
    public static SceneObject Create(Runtime runtime, Vector2 inner, float cornerRadius, float thickness, Transform? parent = null)
    {
        var obj = runtime.CreateObject("Wall Frame", parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var innerRing = InnerRing(inner, cornerRadius);
        var outerRing = OuterRing(innerRing, inner + new Vector2(thickness, thickness));

        var verts = new Vector3[innerRing.Length * 2];
        for (int i = 0; i < innerRing.Length; i++)
        {
            verts[i] = new Vector3(innerRing[i], 0f);
            verts[innerRing.Length + i] = new Vector3(outerRing[i], 0f);
        }
        int n = innerRing.Length;
        var tris = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            tris[i * 6] = i;
            tris[i * 6 + 1] = n + i;
            tris[i * 6 + 2] = n + j;
            tris[i * 6 + 3] = i;
            tris[i * 6 + 4] = n + j;
            tris[i * 6 + 5] = j;
        }
        var mesh = new Mesh { Name = "wall frame", Vertices = verts, Triangles = tris };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Color = Palette.Wall;

        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        line.Width = WallBuilder.OutlineWidth;
        line.Color = Palette.WallOutline;
        line.SortingOrder = 1;
        line.SetPositions(innerRing.Select(p => new Vector3(p, -0.01f)).ToArray());
        return obj;
    }

    /// <summary>The rounded inner edge, counter-clockwise, starting at the bottom right corner's arc.</summary>
    private static Vector2[] InnerRing(Vector2 half, float r)
    {
        var points = new List<Vector2>();
        var centres = new[]
        {
            new Vector2(half.X - r, -half.Y + r), new Vector2(half.X - r, half.Y - r),
            new Vector2(-half.X + r, half.Y - r), new Vector2(-half.X + r, -half.Y + r),
        };
        for (int c = 0; c < 4; c++)
        {
            float start = -90f + 90f * c;
            for (int s = 0; s <= CornerSegments; s++)
            {
                float a = (start + 90f * s / CornerSegments) * GameMath.Deg2Rad;
                points.Add(centres[c] + new Vector2(ExactMath.Cos(a), ExactMath.Sin(a)) * r);
            }
        }
        return points.ToArray();
    }

    /// <summary>For each inner point, the matching point of the outer rectangle straight out from the middle.</summary>
    private static Vector2[] OuterRing(Vector2[] inner, Vector2 outerHalf)
    {
        var outer = new Vector2[inner.Length];
        for (int i = 0; i < inner.Length; i++)
        {
            var d = inner[i];
            float k = MathF.Min(outerHalf.X / MathF.Max(MathF.Abs(d.X), 1e-4f), outerHalf.Y / MathF.Max(MathF.Abs(d.Y), 1e-4f));
            outer[i] = d * k;
        }
        return outer;
    }
}

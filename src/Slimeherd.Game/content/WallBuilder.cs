using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>Makes wall objects: a polygon collider on the wall layer, drawn filled with a light outline.</summary>
public static class WallBuilder
{
    public const float OutlineWidth = 0.18f;

    /// <summary>Depth of the outline against the wall's face: a little nearer, so it draws over it.</summary>
    public const float OutlineDepth = -0.01f;

    /// <summary>
    /// A wall whose outline is a polygon given counter-clockwise around <paramref name="center"/>. The collider
    /// defines the wall; its fill and outline are made from the collider's path.
    /// </summary>
    public static SceneObject Create(Runtime runtime, string name, Vector2 center, IReadOnlyList<Vector2> localOutline,
        Transform? parent = null, int layer = GameLayers.Wall)
    {
        var wall = runtime.CreateObject(name, parent);
        wall.Layer = layer;
        wall.Transform.LocalPosition = new Vector3(center, 1f);
        var collider = wall.AddComponent<PolygonCollider>();
        collider.SetPath(0, localOutline);

        wall.AddComponent<MeshFilter>();
        wall.AddComponent<MeshRenderer>().Color = Palette.Wall;
        var line = wall.AddComponent<LineRenderer>();
        line.Width = OutlineWidth;
        line.Color = Palette.WallOutline;
        line.SortingOrder = 1;

        var geometry = wall.AddComponent<GeometryFromColliderScript>();
        geometry.outlineOffset = 0f;
        geometry.meshDepth = 0f;
        geometry.outlineDepth = OutlineDepth;
        geometry.GenerateGeometry();
        return wall;
    }

    public static SceneObject Box(Runtime runtime, string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var h = size / 2f;
        return Create(runtime, name, center, new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) }, parent);
    }

    /// <summary>A rounded rock: a regular polygon with <paramref name="sides"/> corners, stretched by <paramref name="scale"/>.</summary>
    public static SceneObject Rock(Runtime runtime, string name, Vector2 center, Vector2 scale, int sides, float turnDegrees,
        Transform? parent = null, int layer = GameLayers.Obstacle)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (turnDegrees + 360f * i / sides) * GameMath.Deg2Rad;
            points[i] = new Vector2(ExactMath.Cos(a) * scale.X, ExactMath.Sin(a) * scale.Y);
        }
        return Create(runtime, name, center, points, parent, layer);
    }
}

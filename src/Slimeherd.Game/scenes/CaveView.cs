using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// Shows the generated cave from above and keeps the run going when a new cave is made. The mesh
/// builder lays the cave in its x-z plane; turning that plane by -90 degrees about x puts it in the
/// game's x-y plane: (x, y, z) becomes (x, z, -y), so cave z runs up the screen and the cave's height
/// comes toward the camera. The edge colliders and decorations already take cave z as their y, so all
/// of them line up. After a new cave the pickup moves to open ground, and so does any slime the new
/// walls closed in.
/// </summary>
public sealed class CaveView : Behaviour
{
    public MeshGenerator? generator;
    public MeshFilter? fill;
    public Transform? outlines;
    public Flock? flock;
    public float outlineWidth = WallBuilder.OutlineWidth;
    public Color outlineColor = Palette.WallOutline;

    private Mesh? shownCave;
    private bool placeGroup;

    /// <summary>Moves the group once the old cave's colliders are gone (they leave at the end of the frame that replaced them).</summary>
    public override void Update()
    {
        if (!placeGroup) return;
        placeGroup = false;
        PlaceGroup();
    }

    public override void LateUpdate()
    {
        var cave = generator?.cave?.Mesh;
        if (cave == null || cave == shownCave) return;
        placeGroup = shownCave != null;
        shownCave = cave;
        Show(cave);
    }

    /// <summary>The turn from the cave's x-z plane to the game's x-y plane.</summary>
    public static Vector3 ToGamePlane(Vector3 cavePoint) => new(cavePoint.X, cavePoint.Z, -cavePoint.Y);

    private void Show(Mesh cave)
    {
        if (fill != null) fill.Mesh = TopView(cave);
        if (outlines == null || generator == null) return;
        foreach (var old in outlines.Children.ToArray()) old.Object.Destroy();
        foreach (var outline in generator.outlines) DrawOutline(outline, generator.vertices);
    }

    private static Mesh TopView(Mesh cave)
    {
        var vertices = cave.Vertices.Select(ToGamePlane).ToArray();
        var mesh = new Mesh { Name = "cave from above", Vertices = vertices, Triangles = cave.Triangles, Uvs = cave.Uvs };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One closed line a loop; the loop's repeated first vertex is left out, the line closes itself.</summary>
    private void DrawOutline(List<int> outline, List<Vector3> vertices)
    {
        int count = outline.Count > 1 && outline[0] == outline[^1] ? outline.Count - 1 : outline.Count;
        if (count < 2) return;
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = ToGamePlane(vertices[outline[i]]) + new Vector3(0f, 0f, WallBuilder.OutlineDepth);
        var obj = Runtime.CreateObject("Cave Outline", outlines);
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        line.Width = outlineWidth;
        line.Color = outlineColor;
        line.SortingOrder = 1;
        line.SetPositions(points);
    }

    private void PlaceGroup()
    {
        if (flock == null) return;
        if (flock.pickup != null) flock.pickup.Position = flock.GetPointInLevel();
        foreach (var bird in flock.GetBirds())
            if (!InsideWalls(bird.Transform.Position)) bird.Transform.Position = flock.GetPointInLevel();
    }

    /// <summary>The inside test's ray parity alone (a slime's own collider would fail the free-space half).</summary>
    private bool InsideWalls(Vector3 position)
    {
        var hits = Physics.RaycastAll(position.XY(), Vector2.UnitY, Flock.InsideRayLength, flock!.wallMask);
        return hits.Count % 2 == 1;
    }
}

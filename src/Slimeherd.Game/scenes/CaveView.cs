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
/// of them line up. A new cave is made only before the run's first pickup (the hint says so until then);
/// after one, any slime the new walls closed in moves to the cave's main ground and the pickup to where
/// the group can walk.
/// </summary>
public sealed class CaveView : Behaviour
{
    public MeshGenerator? generator;
    public MeshFilter? fill;
    public Transform? outlines;
    public Flock? flock;
    public CaveGround? ground;
    public SceneObject? hint;
    public float outlineWidth = WallBuilder.OutlineWidth;
    public Color outlineColor = Palette.WallOutline;

    private Mesh? shownCave;
    private bool placeGroup;

    /// <summary>Moves the group once the old cave's colliders are gone (they leave at the end of the frame that replaced them).</summary>
    public override void Update()
    {
        hint?.SetActive(flock == null || flock.eats == 0);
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

    /// <summary>
    /// Whether Tab may make a new cave now: only in a run that is on and has not eaten its first pickup, so a
    /// new cave can never throw away a run's progress. Past the first pickup it says so.
    /// </summary>
    public bool MayMakeNewCave()
    {
        if (flock == null) return true;
        if (flock.dead || PauseMenu.Instance is { IsPaused: true } || NameInput.IsTypingIn(Runtime)) return false;
        if (flock.eats == 0) return true;
        HudManager.Instance?.DisplayMessage("A new cave only before the first pickup");
        foreach (var (slot, volume) in RefusalSounds) AudioManager.Instance?.PlayEffectAt(slot, Vector3.Zero, volume);
        return false;
    }

    private static readonly (int Slot, float Volume)[] RefusalSounds = { (17, 1f), (18, 0.6f) };

    /// <summary>Slimes the new walls closed in move to the main ground first, so the pickup then goes where the group can walk.</summary>
    private void PlaceGroup()
    {
        if (flock == null) return;
        var nobody = Array.Empty<Bird>();
        var main = ground?.ReachFrom(nobody);
        foreach (var bird in flock.GetBirds())
        {
            var at = bird.Transform.Position;
            bool standing = main?.Contains(at) ?? InsideWalls(at);
            if (!standing) bird.Transform.Position = flock.GetPointInLevel(nobody);
        }
        if (flock.pickup != null) flock.pickup.Position = flock.GetPointInLevel();
    }

    /// <summary>The inside test's ray parity alone (a slime's own collider would fail the free-space half).</summary>
    private bool InsideWalls(Vector3 position)
    {
        var hits = Physics.RaycastAll(position.XY(), Vector2.UnitY, Flock.InsideRayLength, flock!.wallMask);
        return hits.Count % 2 == 1;
    }
}

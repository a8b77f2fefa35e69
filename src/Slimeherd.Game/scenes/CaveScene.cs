using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The run in a generated cave instead of the arena: the same rules, group, pickup, monsters, result panel
/// and continue, among cave walls made from a seeded random map, on a board of its own. Until the first
/// pickup, Tab makes a new cave.
/// </summary>
public static class CaveScene
{
    public const string Name = "Cave";

    /// <summary>Cells across and up. With <see cref="CellSize"/> the cave spans about 42 x 22 units, like the arena's floor.</summary>
    public const int MapWidth = 84;

    public const int MapHeight = 44;

    /// <summary>World units a cell; a slime is about two cells across.</summary>
    public const float CellSize = 0.5f;

    public const int FillPercent = 47;

    /// <summary>Wall rings around the map for the mesh builder, so the cave's outer edge never becomes an outline.</summary>
    public const int BorderSize = 2;

    /// <summary>Depth of the walls' face, as in the arena.</summary>
    public const float WallDepth = 1f;

    /// <summary>
    /// Half the size of the floor: the area between the outermost cell corners. The cave's outer ring of
    /// cells is always wall, so the open ground lies inside it.
    /// </summary>
    public static Vector2 FloorHalfSize => new((MapWidth - 1) * CellSize / 2f, (MapHeight - 1) * CellSize / 2f);

    /// <summary>The cave's own leaderboard: its runs are not ranked with the arena's.</summary>
    public const string BoardName = "slimeherd-cave";

    public static void Build(Runtime runtime) => RunScene.Build(runtime, new Level());

    /// <summary>The cave as a level of the run: a generated cave whose ground decides where things may be placed.</summary>
    private sealed class Level : RunLevel
    {
        private CaveView? view;

        public override string SceneName => Name;

        public override string BoardName => CaveScene.BoardName;

        public override Vector2 FloorHalfSize => CaveScene.FloorHalfSize;

        /// <summary>Points are drawn from the whole cave but its outer ring of cells, which is always wall.</summary>
        public override Vector2 PointArea => CaveScene.FloorHalfSize - new Vector2(CellSize, CellSize);

        public override void BuildWalls(Runtime runtime) => view = CreateCave(runtime);

        public override void Join(Runtime runtime, Flock flock, Transform hud)
        {
            view!.flock = flock;
            view.hint = CreateHint(runtime, hud);
            flock.ground = view.ground;
            view.ground!.generator!.mayRegenerate = view.MayMakeNewCave;
        }
    }

    /// <summary>The generator with its mesh builder (their colliders are the walls), and the view that draws it.</summary>
    private static CaveView CreateCave(Runtime runtime)
    {
        var obj = runtime.CreateObject("Cave");
        obj.Layer = GameLayers.Wall;
        var data = obj.AddComponent<MeshFilter>();

        var meshes = obj.AddComponent<MeshGenerator>();
        meshes.cave = data;
        meshes.is2D = true;
        meshes.decorations = CaveDecorations.Templates(runtime);

        var map = obj.AddComponent<MapGenerator>();
        map.width = MapWidth;
        map.height = MapHeight;
        map.mapScale = CellSize;
        map.randomFillPercent = FillPercent;
        map.useRandomSeed = true;
        map.borderSize = BorderSize;

        var fill = runtime.CreateObject("Cave Walls");
        fill.Transform.Position = new Vector3(0f, 0f, WallDepth);
        var fillMesh = fill.AddComponent<MeshFilter>();
        fill.AddComponent<MeshRenderer>().Color = Palette.Wall;
        var outlines = runtime.CreateObject("Cave Outlines");
        outlines.Transform.Position = new Vector3(0f, 0f, WallDepth);

        var ground = obj.AddComponent<CaveGround>();
        ground.generator = map;

        var view = obj.AddComponent<CaveView>();
        view.generator = meshes;
        view.ground = ground;
        view.fill = fillMesh;
        view.outlines = outlines.Transform;
        return view;
    }

    private static SceneObject CreateHint(Runtime runtime, Transform canvas)
    {
        var corner = new Vector2(0f, 0f);
        var hint = HudBuilder.Text(runtime, canvas, "Cave Hint", "Tab: a new cave", 34, corner, corner, new Vector2(28, 22), new Vector2(500, 50),
            TextAlignment.BottomLeft, Palette.ScoreText.WithAlpha(0.7f));
        ControlPrompt.Attach(hint, ControlPrompts.NewCave);
        return hint.Object;
    }
}

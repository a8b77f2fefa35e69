using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>The arena: the run among four outer walls, a few rocks and the critters that live there.</summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Half the size of the open floor inside the outer walls.</summary>
    public static readonly Vector2 InnerHalfSize = new(20f, 10.5f);

    public const float WallThickness = 4f;

    /// <summary>How far the floor reaches in under the walls' frame; its edge stays hidden beneath it.</summary>
    public const float FloorUnderWall = 1f;

    public static void Build(Runtime runtime) => Build(runtime, 1f);

    /// <summary>
    /// The arena grown by <paramref name="scale"/> in both directions: its walls, rocks, critters, free-point area and
    /// monster entries (the slimes and monsters keep their size). The game plays it at 1; the benchmark's stress case
    /// grows it so a larger group has the floor a full arena gives each slime and monster.
    /// </summary>
    public static void Build(Runtime runtime, float scale) => RunScene.Build(runtime, new Level(scale));

    /// <summary>The arena as a level of the run: its walls, rocks and critters, on the game's main board.</summary>
    private sealed class Level(float scale) : RunLevel
    {
        public override string SceneName => Name;

        public override string BoardName => OnlineServices.GameName;

        public override Vector2 FloorHalfSize => ArenaFloorHalfSize(scale);

        public override Vector2 PointArea => Flock.DefaultPointArea * scale;

        public override float MonsterEntry => Slime.SpawnDistance * scale;

        public override void BuildWalls(Runtime runtime) => BuildArena(runtime, scale);
    }

    /// <summary>Half the size of the floor drawn under the arena grown by <paramref name="scale"/> (1 as the game plays it).</summary>
    public static Vector2 ArenaFloorHalfSize(float scale = 1f) => InnerHalfSize * scale + new Vector2(FloorUnderWall, FloorUnderWall);

    /// <summary>The arena's walls, rocks and critters (the day's run plays in the same arena, at 1).</summary>
    public static void BuildArena(Runtime runtime, float scale = 1f)
    {
        CreateWalls(runtime, scale);
        CreateCritters(runtime, scale);
    }

    /// <summary>Lurkers tucked against the walls and two bumpers sliding across the open floor.</summary>
    private static void CreateCritters(Runtime runtime, float scale)
    {
        var critters = runtime.CreateObject("Critters");
        var h = InnerHalfSize * scale;
        float s = scale;
        HazardFactory.Lurker(runtime, "Lurker North", new Vector2(-6f * s, h.Y - 0.2f), 1.1f, critters.Transform);
        HazardFactory.Lurker(runtime, "Lurker South", new Vector2(7f * s, -h.Y + 0.2f), 1.2f, critters.Transform);
        HazardFactory.Lurker(runtime, "Lurker West", new Vector2(-h.X + 0.2f, -4f * s), 1.0f, critters.Transform);
        HazardFactory.Lurker(runtime, "Lurker Rock", new Vector2(12.2f, -1.8f) * s, 0.8f, critters.Transform);
        HazardFactory.Bumper(runtime, "Bumper North", new Vector2(-1f, 3f) * s, new Vector3(4.5f, 0f, 0f) * s, 0.6f, 0f, critters.Transform);
        HazardFactory.Bumper(runtime, "Bumper South", new Vector2(1f, -3f) * s, new Vector3(4.5f, 0f, 0f) * s, 0.6f, 1f, critters.Transform);
        var tufts = new[] { new Vector2(-17f, 8.5f), new Vector2(15.5f, 8.8f), new Vector2(-16.5f, -8.6f), new Vector2(17.8f, -7.5f),
            new Vector2(-1f, 9.2f), new Vector2(3.5f, -9.3f), new Vector2(-13f, -1f), new Vector2(13.5f, 1.5f) };
        for (int i = 0; i < tufts.Length; i++) DecorationFactory.Tuft(runtime, tufts[i] * s, i, critters.Transform);
    }

    private static void CreateWalls(Runtime runtime, float scale)
    {
        var walls = runtime.CreateObject("Walls");
        var h = InnerHalfSize * scale;
        float s = scale;
        float t = WallThickness;
        // The outer walls and the corner bumpers are solid shapes; one frame draws them all.
        Hidden(WallBuilder.Box(runtime, "Wall Top", new Vector2(0, h.Y + t / 2), new Vector2(2 * (h.X + t), t), walls.Transform));
        Hidden(WallBuilder.Box(runtime, "Wall Bottom", new Vector2(0, -h.Y - t / 2), new Vector2(2 * (h.X + t), t), walls.Transform));
        Hidden(WallBuilder.Box(runtime, "Wall Left", new Vector2(-h.X - t / 2, 0), new Vector2(t, 2 * h.Y), walls.Transform));
        Hidden(WallBuilder.Box(runtime, "Wall Right", new Vector2(h.X + t / 2, 0), new Vector2(t, 2 * h.Y), walls.Transform));
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in new[] { -1f, 1f })
                Hidden(WallBuilder.Rock(runtime, "Corner", new Vector2(sx * (h.X - 0.9f), sy * (h.Y - 0.9f)), new Vector2(1.6f, 1.6f), 8, 22.5f, walls.Transform));
        ArenaFrame.Create(runtime, h, 2.4f, t, walls.Transform);
        WallBuilder.Rock(runtime, "Rock West", new Vector2(-10.5f, 3.2f) * s, new Vector2(2.1f, 1.6f) * s, 7, 10f, walls.Transform);
        WallBuilder.Rock(runtime, "Rock East", new Vector2(10.5f, -3.2f) * s, new Vector2(2.1f, 1.6f) * s, 7, 200f, walls.Transform);
        WallBuilder.Rock(runtime, "Pebble North", new Vector2(2.5f, 6.5f) * s, new Vector2(1.1f, 1.1f) * s, 6, 0f, walls.Transform);
        WallBuilder.Rock(runtime, "Pebble South", new Vector2(-2.5f, -6.5f) * s, new Vector2(1.1f, 1.1f) * s, 6, 30f, walls.Transform);
    }

    /// <summary>Keeps a wall's collider but not its own drawing.</summary>
    private static void Hidden(SceneObject wall)
    {
        foreach (var r in wall.GetComponents<Renderer>()) r.Enabled = false;
    }
}

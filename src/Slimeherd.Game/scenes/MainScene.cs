using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>The arena: walls, floor, the pickup, the player's group and the score display.</summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Half the size of the open floor inside the outer walls.</summary>
    public static readonly Vector2 InnerHalfSize = new(20f, 10.5f);

    public const float WallThickness = 4f;

    public static void Build(Runtime runtime)
    {
        var art = ArenaArt.For(runtime);
        var camera = CreateCamera(runtime);
        CreateFloor(runtime, art);
        CreateWalls(runtime);
        var pickup = CreatePickup(runtime, art);
        var hud = CreateHud(runtime);
        CreateFlock(runtime, art, camera, pickup, hud);
    }

    private static Camera CreateCamera(Runtime runtime)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 12f;
        camera.BackgroundColor = Palette.Background;
        return camera;
    }

    private static void CreateFloor(Runtime runtime, ArenaArt art)
    {
        var floor = runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, 0f, 5f);
        var h = InnerHalfSize + new Vector2(WallThickness, WallThickness);
        const float tile = 3f;
        var mesh = new Mesh
        {
            Name = "floor",
            Vertices = new[] { new Vector3(-h.X, -h.Y, 0), new Vector3(h.X, -h.Y, 0), new Vector3(h.X, h.Y, 0), new Vector3(-h.X, h.Y, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            Uvs = new[] { new Vector2(0, 0), new Vector2(2 * h.X / tile, 0), new Vector2(2 * h.X / tile, 2 * h.Y / tile), new Vector2(0, 2 * h.Y / tile) },
        };
        floor.AddComponent<MeshFilter>().Mesh = mesh;
        floor.AddComponent<MeshRenderer>().Texture = art.FloorPattern;
    }

    private static void CreateWalls(Runtime runtime)
    {
        var walls = runtime.CreateObject("Walls");
        var h = InnerHalfSize;
        float t = WallThickness;
        WallBuilder.Box(runtime, "Wall Top", new Vector2(0, h.Y + t / 2), new Vector2(2 * (h.X + t), t), walls.Transform);
        WallBuilder.Box(runtime, "Wall Bottom", new Vector2(0, -h.Y - t / 2), new Vector2(2 * (h.X + t), t), walls.Transform);
        WallBuilder.Box(runtime, "Wall Left", new Vector2(-h.X - t / 2, 0), new Vector2(t, 2 * h.Y), walls.Transform);
        WallBuilder.Box(runtime, "Wall Right", new Vector2(h.X + t / 2, 0), new Vector2(t, 2 * h.Y), walls.Transform);
        // Corner bumpers soften the arena's corners.
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in new[] { -1f, 1f })
                WallBuilder.Rock(runtime, "Corner", new Vector2(sx * h.X, sy * h.Y), new Vector2(2.2f, 2.2f), 8, 22.5f, walls.Transform);
        WallBuilder.Rock(runtime, "Rock West", new Vector2(-10.5f, 3.2f), new Vector2(2.1f, 1.6f), 7, 10f, walls.Transform);
        WallBuilder.Rock(runtime, "Rock East", new Vector2(10.5f, -3.2f), new Vector2(2.1f, 1.6f), 7, 200f, walls.Transform);
        WallBuilder.Rock(runtime, "Pebble North", new Vector2(2.5f, 6.5f), new Vector2(1.1f, 1.1f), 6, 0f, walls.Transform);
        WallBuilder.Rock(runtime, "Pebble South", new Vector2(-2.5f, -6.5f), new Vector2(1.1f, 1.1f), 6, 30f, walls.Transform);
    }

    private static Transform CreatePickup(Runtime runtime, ArenaArt art)
    {
        var pickup = runtime.CreateObject("Pickup");
        pickup.Tag = GameTags.Pickup;
        pickup.Layer = GameLayers.Pickup;
        pickup.Transform.Position = new Vector3(0f, 0f, 0.2f);
        var trigger = pickup.AddComponent<CircleCollider>();
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        var look = runtime.CreateObject("Food", pickup.Transform);
        look.AddComponent<SpriteRenderer>().Sprite = art.Food;
        return pickup.Transform;
    }

    private static Hud CreateHud(Runtime runtime)
    {
        var canvas = HudBuilder.Canvas(runtime, "HUD");
        var t = canvas.Transform;
        var top = new Vector2(0.5f, 1f);
        var score = HudBuilder.Text(runtime, t, "Score", "0", 110, top, top, new Vector2(0, -24), new Vector2(900, 130),
            TextAlignment.Top, Palette.ScoreText);
        var multi = HudBuilder.Text(runtime, t, "Multiplier", "x1", 64, top, top, new Vector2(0, -150), new Vector2(400, 80),
            TextAlignment.Top, Palette.Accent);
        var added = HudBuilder.Text(runtime, t, "Added", "", 72, top, new Vector2(0f, 1f), new Vector2(300, -40), new Vector2(500, 100),
            TextAlignment.TopLeft, Palette.Accent);
        added.Transform.LocalScale = Vector3.Zero;
        return new Hud(score, multi, added);
    }

    private static void CreateFlock(Runtime runtime, ArenaArt art, Camera camera, Transform pickup, Hud hud)
    {
        var obj = runtime.CreateObject("Flock");
        var cursor = runtime.CreateObject("Cursor", obj.Transform);
        cursor.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        cursor.AddComponent<SpriteRenderer>().Sprite = art.Cursor;
        cursor.SetActive(false);

        var flock = obj.AddComponent<Flock>();
        flock.Monsters = new[] { BirdFactory.Template("Slime", Palette.SlimeGreen, Palette.SlimeRim, art) };
        flock.wallMask = LayerMask.Of(GameLayers.Wall);
        flock.pickup = pickup;
        flock.cursor = cursor;
        flock.cam = camera;
        flock.scoreText = hud.Score;
        flock.multiText = hud.Multiplier;
        flock.scoreAddText = hud.Added;
    }

    private sealed record Hud(Engine.UI.UIText Score, Engine.UI.UIText Multiplier, Engine.UI.UIText Added);
}

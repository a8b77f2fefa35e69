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
        RunSession.Begin(runtime, Name);
        var art = ArenaArt.For(runtime);
        AudioSetup.Ensure(runtime, SoundBank.ArenaTrack);
        AudioSetup.CreateMusicCue(runtime, SoundBank.ArenaTrack);
        TweenerSetup.Ensure(runtime);
        PadControls.Install(runtime);
        SetUpLayers(runtime);
        var effects = runtime.CreateObject("Effects").AddComponent<EffectManager>();
        effects.effects = EffectFactory.ArenaEffects(EffectArt.For(runtime), Palette.SlimeGreen);
        var (camera, effectCamera) = CreateCamera(runtime);
        CreateFloor(runtime, art, InnerHalfSize + new Vector2(WallThickness, WallThickness));
        CreateWalls(runtime);
        CreateCritters(runtime);
        var pickup = CreatePickup(runtime, art);
        var hud = CreateHud(runtime);
        var flock = CreateFlock(runtime, art, camera, pickup, hud);
        flock.effectCamera = effectCamera;
        effectCamera.flock = flock;
        AddMonsters(runtime, flock);
        ArenaMenus.Build(runtime, flock);
    }

    /// <summary>The run's first monster (asleep until the score passes 10) and the template of the ones that follow.</summary>
    internal static void AddMonsters(Runtime runtime, Flock flock)
    {
        flock.monster = MonsterFactory.CreateFirstMonster(runtime, new Vector3(Slime.SpawnDistance, 0f, Slime.SpawnDepth));
        flock.monster.Object.AddComponent<Monster>();
        flock.monster.target = flock.Transform;
        flock.monsterTemplate = MarkedMonsters();
    }

    /// <summary>Droppings fly free of the slimes that drop them; monsters float over walls and rocks.</summary>
    internal static void SetUpLayers(Runtime runtime)
    {
        var physics = runtime.Physics;
        physics.SetLayerCollision(GameLayers.Bird, GameLayers.Poop, false);
        foreach (var layer in new[] { GameLayers.Wall, GameLayers.Obstacle, GameLayers.Critter, GameLayers.Pickup })
            physics.SetLayerCollision(GameLayers.Monster, layer, false);
    }

    /// <summary>Further monsters: the soft-body monster carrying the marker every monster of the arena has.</summary>
    internal static Template<Slime> MarkedMonsters()
    {
        var plain = MonsterFactory.Template();
        return new Template<Slime>("Monster", rt =>
        {
            var slime = plain.Instantiate(rt);
            slime.Object.AddComponent<Monster>();
            return slime;
        });
    }

    internal static (Camera, EffectCamera) CreateCamera(Runtime runtime)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 12f;
        camera.BackgroundColor = Palette.Background;
        var volume = obj.AddComponent<PostEffectVolume>();
        volume.profile.Add(new ChromaticAberration());
        volume.profile.Add(new LensDistortion());
        var split = volume.profile.Add(new ColorSplit());
        split.redOffset.Override(new Vector2(1.2f, 0.4f));
        split.greenOffset.Override(new Vector2(-0.3f, -0.8f));
        split.blueOffset.Override(new Vector2(-1f, 0.5f));
        var effectCamera = obj.AddComponent<EffectCamera>();
        effectCamera.lens = camera;
        return (camera, effectCamera);
    }

    /// <summary>Lurkers tucked against the walls and two bumpers sliding across the open floor.</summary>
    private static void CreateCritters(Runtime runtime)
    {
        var critters = runtime.CreateObject("Critters");
        var h = InnerHalfSize;
        HazardFactory.Lurker(runtime, "Lurker North", new Vector2(-6f, h.Y - 0.2f), 1.1f, critters.Transform);
        HazardFactory.Lurker(runtime, "Lurker South", new Vector2(7f, -h.Y + 0.2f), 1.2f, critters.Transform);
        HazardFactory.Lurker(runtime, "Lurker West", new Vector2(-h.X + 0.2f, -4f), 1.0f, critters.Transform);
        HazardFactory.Lurker(runtime, "Lurker Rock", new Vector2(12.2f, -1.8f), 0.8f, critters.Transform);
        HazardFactory.Bumper(runtime, "Bumper North", new Vector2(-1f, 3f), new Vector3(4.5f, 0f, 0f), 0.6f, 0f, critters.Transform);
        HazardFactory.Bumper(runtime, "Bumper South", new Vector2(1f, -3f), new Vector3(4.5f, 0f, 0f), 0.6f, 1f, critters.Transform);
        var tufts = new[] { new Vector2(-17f, 8.5f), new Vector2(15.5f, 8.8f), new Vector2(-16.5f, -8.6f), new Vector2(17.8f, -7.5f),
            new Vector2(-1f, 9.2f), new Vector2(3.5f, -9.3f), new Vector2(-13f, -1f), new Vector2(13.5f, 1.5f) };
        for (int i = 0; i < tufts.Length; i++) DecorationFactory.Tuft(runtime, tufts[i], i, critters.Transform);
    }

    /// <summary>The patterned floor, <paramref name="halfSize"/> to each side of the middle.</summary>
    internal static void CreateFloor(Runtime runtime, ArenaArt art, Vector2 halfSize)
    {
        var floor = runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, 0f, 5f);
        var h = halfSize;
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
        // The outer walls and the corner bumpers are solid shapes; one frame draws them all.
        Hidden(WallBuilder.Box(runtime, "Wall Top", new Vector2(0, h.Y + t / 2), new Vector2(2 * (h.X + t), t), walls.Transform));
        Hidden(WallBuilder.Box(runtime, "Wall Bottom", new Vector2(0, -h.Y - t / 2), new Vector2(2 * (h.X + t), t), walls.Transform));
        Hidden(WallBuilder.Box(runtime, "Wall Left", new Vector2(-h.X - t / 2, 0), new Vector2(t, 2 * h.Y), walls.Transform));
        Hidden(WallBuilder.Box(runtime, "Wall Right", new Vector2(h.X + t / 2, 0), new Vector2(t, 2 * h.Y), walls.Transform));
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in new[] { -1f, 1f })
                Hidden(WallBuilder.Rock(runtime, "Corner", new Vector2(sx * (h.X - 0.9f), sy * (h.Y - 0.9f)), new Vector2(1.6f, 1.6f), 8, 22.5f, walls.Transform));
        ArenaFrame.Create(runtime, h, 2.4f, t, walls.Transform);
        WallBuilder.Rock(runtime, "Rock West", new Vector2(-10.5f, 3.2f), new Vector2(2.1f, 1.6f), 7, 10f, walls.Transform);
        WallBuilder.Rock(runtime, "Rock East", new Vector2(10.5f, -3.2f), new Vector2(2.1f, 1.6f), 7, 200f, walls.Transform);
        WallBuilder.Rock(runtime, "Pebble North", new Vector2(2.5f, 6.5f), new Vector2(1.1f, 1.1f), 6, 0f, walls.Transform);
        WallBuilder.Rock(runtime, "Pebble South", new Vector2(-2.5f, -6.5f), new Vector2(1.1f, 1.1f), 6, 30f, walls.Transform);
    }

    /// <summary>Keeps a wall's collider but not its own drawing.</summary>
    private static void Hidden(SceneObject wall)
    {
        foreach (var r in wall.GetComponents<Renderer>()) r.Enabled = false;
    }

    internal static Transform CreatePickup(Runtime runtime, ArenaArt art)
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
        var pulse = look.AddComponent<Pulsate>();
        pulse.amount = 0.08f;
        pulse.speed = 5f;
        look.AddComponent<RandomRotation>();
        return pickup.Transform;
    }

    internal static Hud CreateHud(Runtime runtime)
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

    internal static Flock CreateFlock(Runtime runtime, ArenaArt art, Camera camera, Transform pickup, Hud hud)
    {
        var obj = runtime.CreateObject("Flock");
        var cursor = runtime.CreateObject("Cursor", obj.Transform);
        cursor.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        cursor.AddComponent<SpriteRenderer>().Sprite = art.Cursor;
        cursor.SetActive(false);

        var flock = obj.AddComponent<Flock>();
        flock.Monsters = LookFactory.Templates(HazardFactory.PoopTemplate());
        flock.wallMask = LayerMask.Of(GameLayers.Wall);
        flock.pickup = pickup;
        flock.cursor = cursor;
        flock.cam = camera;
        flock.scoreText = hud.Score;
        flock.multiText = hud.Multiplier;
        flock.scoreAddText = hud.Added;
        return flock;
    }

    internal sealed record Hud(Engine.UI.UIText Score, Engine.UI.UIText Multiplier, Engine.UI.UIText Added);
}

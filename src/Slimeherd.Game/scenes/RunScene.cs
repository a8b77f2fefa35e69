using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// Builds a run scene from its level: the services, the camera that frames the group, the floor, the level's
/// walls, the pickup, the score display, the group with its monsters, the run's menus and its board.
/// </summary>
public static class RunScene
{
    /// <summary>
    /// The first monster's pull until the score passes 500, when the run sets it to the full 1: at 0.6 it closes
    /// on a group 10 units away at about 2.5 units a second, at 1 at about 3.7.
    /// </summary>
    public const float FirstMonsterSpeed = 0.6f;

    public static Flock Build(Runtime runtime, RunLevel level)
    {
        RunSession.Begin(runtime, level.SceneName);
        var art = ArenaArt.For(runtime);
        AudioSetup.Ensure(runtime, SoundBank.ArenaTrack);
        AudioSetup.CreateMusicCue(runtime, SoundBank.ArenaTrack);
        TweenerSetup.Ensure(runtime);
        PadControls.Install(runtime);
        SetUpLayers(runtime);
        var effects = runtime.CreateObject("Effects").AddComponent<EffectManager>();
        effects.effects = EffectFactory.ArenaEffects(EffectArt.For(runtime), Palette.SlimeGreen);
        var (camera, effectCamera) = CreateCamera(runtime);
        CreateFloor(runtime, level.FloorHalfSize);
        level.BuildWalls(runtime);
        var pickup = CreatePickup(runtime);
        var hud = CreateHud(runtime);
        var flock = CreateFlock(runtime, art, camera, pickup, hud);
        flock.pointArea = level.PointArea;
        flock.effectCamera = effectCamera;
        effectCamera.flock = flock;
        AddMonsters(runtime, flock, level.MonsterEntry);
        CreateRadar(runtime, art, flock, hud.Score.Transform.Parent!);
        ArenaMenus.Build(runtime, flock);
        NameBoard(runtime, level.BoardName);
        level.Join(runtime, flock, hud.Score.Transform.Parent!);
        return flock;
    }

    /// <summary>The run's first monster (asleep until the score passes 10, and slow until it passes 500) and the template of the ones that follow.</summary>
    private static void AddMonsters(Runtime runtime, Flock flock, float entry)
    {
        flock.monster = MonsterFactory.CreateFirstMonster(runtime, new Vector3(entry, 0f, Slime.SpawnDepth));
        flock.monster.Object.AddComponent<Monster>();
        flock.monster.target = flock.Transform;
        flock.monster.speed = FirstMonsterSpeed;
        flock.monster.spawnDistance = entry;
        flock.monsterTemplate = MarkedMonsters(entry);
    }

    /// <summary>The arrows at the screen's edge that show where monsters out of view are, and the warning of one coming.</summary>
    private static void CreateRadar(Runtime runtime, ArenaArt art, Flock flock, Transform hud)
    {
        var obj = runtime.CreateObject("Monster Radar", hud);
        obj.AddComponent<Engine.UI.RectTransform>().Fill();
        var radar = obj.AddComponent<MonsterRadar>();
        radar.flock = flock;
        radar.arrowSprite = art.WarningArrow;
    }

    /// <summary>Droppings fly free of the slimes that drop them; monsters float over walls and rocks.</summary>
    private static void SetUpLayers(Runtime runtime)
    {
        var physics = runtime.Physics;
        physics.SetLayerCollision(GameLayers.Bird, GameLayers.Poop, false);
        foreach (var layer in new[] { GameLayers.Wall, GameLayers.Obstacle, GameLayers.Critter, GameLayers.Pickup })
            physics.SetLayerCollision(GameLayers.Monster, layer, false);
    }

    /// <summary>Further monsters: the soft-body monster carrying the marker every monster of the run has, entering at <paramref name="entry"/>.</summary>
    private static Template<Slime> MarkedMonsters(float entry)
    {
        var plain = MonsterFactory.Template();
        return new Template<Slime>("Monster", rt =>
        {
            var slime = plain.Instantiate(rt);
            slime.Object.AddComponent<Monster>();
            slime.spawnDistance = entry;
            return slime;
        });
    }

    /// <summary>
    /// The camera with its screen effects. It clears to the walls' colour: wherever the framing takes it, the
    /// view past the level's last wall shape shows more wall, never an end of it.
    /// </summary>
    private static (Camera, EffectCamera) CreateCamera(Runtime runtime)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 12f;
        camera.BackgroundColor = Palette.Wall;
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

    /// <summary>The patterned floor, <paramref name="halfSize"/> to each side of the middle.</summary>
    private static void CreateFloor(Runtime runtime, Vector2 halfSize)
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
        var renderer = floor.AddComponent<MeshRenderer>();
        PaletteSwatch.Attach(floor, p => renderer.Texture = ArenaArt.FloorIn(p.Floor, p.FloorPattern));
    }

    private static Transform CreatePickup(Runtime runtime)
    {
        var pickup = runtime.CreateObject("Pickup");
        pickup.Tag = GameTags.Pickup;
        pickup.Layer = GameLayers.Pickup;
        pickup.Transform.Position = new Vector3(0f, 0f, 0.2f);
        var trigger = pickup.AddComponent<CircleCollider>();
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        var look = runtime.CreateObject("Food", pickup.Transform);
        var sprite = look.AddComponent<SpriteRenderer>();
        PaletteSwatch.Attach(look, p => sprite.Sprite = ArenaArt.FoodIn(p.Food, p.FoodDark));
        var pulse = look.AddComponent<Pulsate>();
        pulse.amount = 0.08f;
        pulse.speed = 5f;
        look.AddComponent<RandomRotation>();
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

    private static Flock CreateFlock(Runtime runtime, ArenaArt art, Camera camera, Transform pickup, Hud hud)
    {
        var obj = runtime.CreateObject("Flock");
        var cursor = runtime.CreateObject("Cursor", obj.Transform);
        cursor.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        var cursorLook = cursor.AddComponent<SpriteRenderer>();
        cursorLook.Sprite = art.Cursor;
        cursorLook.FollowsLivePointer = true;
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

    /// <summary>The scene's leaderboard client saves and ranks the runs on the level's own board.</summary>
    private static void NameBoard(Runtime runtime, string board)
    {
        foreach (var client in runtime.FindAll<ScoreManager>(includeInactive: true)) client.gameName = board;
    }

    private sealed record Hud(Engine.UI.UIText Score, Engine.UI.UIText Multiplier, Engine.UI.UIText Added);
}

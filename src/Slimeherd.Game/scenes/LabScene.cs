using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// A workbench for the monsters, reached only from the command line (--scene Lab): a monster
/// chases a marker that follows the pointer, with its face working, for seeing and tuning. Walls
/// with a gap on each side (where the monster comes in) and a pebble in the middle give it
/// something to squash against.
/// </summary>
public static class LabScene
{
    public const string Name = "Lab";

    private static readonly Vector2 HalfSize = new(20f, 10.5f);
    private const float WallThickness = 2f;
    private const float GapHeight = 9f;

    public static void Build(Runtime runtime)
    {
        var follow = CreateCamera(runtime);
        TweenerSetup.Ensure(runtime);
        CreateWalls(runtime);
        var marker = CreateMarker(runtime);
        var monster = MonsterFactory.Template().Instantiate(runtime);
        monster.target = marker;
        follow.target = monster.controlNode?.Transform;
    }

    /// <summary>A still camera; F makes it follow the monster (smoothly, a little ahead of it) for a closer look.</summary>
    private static FollowCamera CreateCamera(Runtime runtime)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 12f;
        camera.BackgroundColor = Palette.Floor;
        var follow = obj.AddComponent<FollowCamera>();
        follow.dampTime = 0.5f;
        follow.Enabled = false;
        obj.AddComponent<KeyToggle>().Setup(Engine.Input.Key.F, follow);
        return follow;
    }

    private static void CreateWalls(Runtime runtime)
    {
        var walls = runtime.CreateObject("Walls").Transform;
        var h = HalfSize;
        float t = WallThickness;
        WallBuilder.Box(runtime, "Wall Top", new Vector2(0f, h.Y + t / 2), new Vector2(2 * (h.X + t), t), walls);
        WallBuilder.Box(runtime, "Wall Bottom", new Vector2(0f, -h.Y - t / 2), new Vector2(2 * (h.X + t), t), walls);
        float side = h.Y - GapHeight / 2f;
        foreach (var x in new[] { -h.X - t / 2, h.X + t / 2 })
        {
            WallBuilder.Box(runtime, "Wall Side", new Vector2(x, h.Y - side / 2), new Vector2(t, side), walls);
            WallBuilder.Box(runtime, "Wall Side", new Vector2(x, -h.Y + side / 2), new Vector2(t, side), walls);
        }
        WallBuilder.Rock(runtime, "Pebble", Vector2.Zero, new Vector2(1.3f, 1.3f), 7, 10f, walls);
    }

    private static Transform CreateMarker(Runtime runtime)
    {
        var obj = runtime.CreateObject("Pointer Marker");
        obj.AddComponent<PointerFollower>();
        var look = runtime.CreateObject("Cursor", obj.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.Sprite = ArenaArt.For(runtime).Cursor;
        sprite.FollowsLivePointer = true;
        return obj.Transform;
    }
}

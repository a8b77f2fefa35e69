using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>Builds the templates of the player's slimes: a round jelly body with big eyes on a dynamic circle body.</summary>
public static class BirdFactory
{
    public const float Radius = 0.5f;

    /// <summary>A slime template of the given colours.</summary>
    public static Template<Bird> Template(string name, Color body, Color rim, ArenaArt art) =>
        new(name, runtime => Build(runtime, name, body, rim, art));

    private static Bird Build(Runtime runtime, string name, Color bodyColor, Color rim, ArenaArt art)
    {
        var root = runtime.CreateObject(name);
        root.Tag = GameTags.Bird;
        root.Layer = GameLayers.Bird;
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 0.25f;
        rb.Drag = 1.2f;
        rb.FixedRotation = true;
        var collider = root.AddComponent<CircleCollider>();
        collider.Radius = Radius;
        collider.Friction = 0.1f;
        collider.Bounciness = 0.2f;

        var look = runtime.CreateObject("Body", root.Transform);
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.Sprite = ArenaArt.SlimeBody(bodyColor, rim);
        look.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
        look.AddComponent<JellyWobble>().body = rb;

        AddEye(runtime, look.Transform, new Vector3(-0.19f, 0.16f, -0.01f), art);
        AddEye(runtime, look.Transform, new Vector3(0.19f, 0.16f, -0.01f), art);

        var bird = root.AddComponent<Bird>();
        bird.body = rb;
        return bird;
    }

    private static void AddEye(Runtime runtime, Transform parent, Vector3 at, ArenaArt art)
    {
        var eye = runtime.CreateObject("Eye", parent);
        eye.Transform.LocalPosition = at;
        eye.AddComponent<SpriteRenderer>().Sprite = art.Eye;
        eye.GetComponent<SpriteRenderer>()!.SortingOrder = 1;
        var pupil = runtime.CreateObject("Pupil", eye.Transform);
        pupil.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.01f);
        var ps = pupil.AddComponent<SpriteRenderer>();
        ps.Sprite = art.Pupil;
        ps.SortingOrder = 2;
    }
}

/*
 * Builds slime templates in two steps that share one path. Each Template overload only wraps a
 * Build call in a delegate, so objects are made when the template runs it with a runtime. The
 * colour version draws a body picture, passes it to the picture version and then hangs two eyes on
 * the result. The root object carries the physics and the Bird component, while a child named
 * "Body" carries the picture, its scale and the wobble.
 */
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
    public static Template<Bird> Template(string name, Color body, Color rim, ArenaArt art, Template<RigidBody>? poop = null) =>
        new(name, runtime => Build(runtime, name, body, rim, art, poop));

    /// <summary>A slime template drawn by one picture that already has its eyes (the shop's looks).</summary>
    public static Template<Bird> Template(string name, Sprite picture, Template<RigidBody>? poop = null) =>
        new(name, runtime => Build(runtime, name, picture, poop));

    private static Bird Build(Runtime runtime, string name, Color bodyColor, Color rim, ArenaArt art, Template<RigidBody>? poop)
    {
        var bird = Build(runtime, name, ArenaArt.SlimeBody(bodyColor, rim), poop);
        // The name must match the child made in the picture overload, since the eyes are parented
        // to it and follow its movement.
        var look = bird.Transform.Find("Body")!;
        AddEye(runtime, look, new Vector3(-0.19f, 0.16f, -0.01f), art);
        AddEye(runtime, look, new Vector3(0.19f, 0.16f, -0.01f), art);
        return bird;
    }

    private static Bird Build(Runtime runtime, string name, Sprite picture, Template<RigidBody>? poop)
    {
        var root = runtime.CreateObject(name);
        root.Tag = GameTags.Bird;
        root.Layer = GameLayers.Bird;
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 0.25f;
        rb.Drag = 1.2f;
        // Keeps collisions from spinning the root, so the eyes stay upright.
        rb.FixedRotation = true;
        var collider = root.AddComponent<CircleCollider>();
        collider.Radius = Radius;
        collider.Friction = 0.1f;
        collider.Bounciness = 0.2f;

        // The picture sits on a child so that its 0.95 scale leaves the collider on the root at
        // the full Radius.
        var look = runtime.CreateObject("Body", root.Transform);
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.Sprite = picture;
        look.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
        look.AddComponent<JellyWobble>().body = rb;

        var bird = root.AddComponent<Bird>();
        bird.body = rb;
        bird.poopTemplate = poop;
        return bird;
    }

    /// <summary>
    /// The pupil is a child of the eye and moves with it; sorting orders 1 and 2 keep both in front
    /// of the body.
    /// </summary>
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

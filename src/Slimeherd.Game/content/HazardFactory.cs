using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>
/// The arena's droppings, lurkers and moving bumpers, coloured from the player's palette (<see cref="ArenaPalette"/>):
/// a lurker is a soft bush with leaves and a bumper a ringed disc, so neither looks like the spiky monster.
/// </summary>
public static class HazardFactory
{
    public static readonly Color LurkerAltBlush = Color.FromHex("#ffd35c");

    /// <summary>A dropping: a small jelly drop with a dynamic body, tagged "Poop".</summary>
    public static Template<RigidBody> PoopTemplate() => Template<RigidBody>.Pooled("Poop", runtime =>
    {
        var obj = runtime.CreateObject("Poop");
        obj.Tag = GameTags.Poop;
        obj.Layer = GameLayers.Poop;
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = 0.08f;
        rb.Drag = 2.5f;
        rb.AngularDrag = 2f;
        var c = obj.AddComponent<CircleCollider>();
        c.Radius = 0.28f;
        c.Bounciness = 0.5f;
        var look = runtime.CreateObject("Look", obj.Transform);
        look.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        var sprite = look.AddComponent<SpriteRenderer>();
        PaletteSwatch.Attach(look, p => sprite.Sprite = ArenaArt.SlimeBody(p.PoopBody, p.PoopRim));
        obj.AddComponent<Poop>();
        return rb;
    });

    /// <summary>A round critter with a face that sits in the arena and reacts when bumped.</summary>
    public static Lurker Lurker(Runtime runtime, string name, Vector2 at, float radius, Transform? parent = null)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Layer = GameLayers.Critter;
        obj.Transform.Position = new Vector3(at, 0.5f);
        var c = obj.AddComponent<CircleCollider>();
        c.Radius = radius * 0.9f;
        c.Bounciness = 0.4f;
        var body = runtime.CreateObject("Body", obj.Transform);
        var bodySprite = body.AddComponent<SpriteRenderer>();
        PaletteSwatch.Attach(body, p => bodySprite.Sprite = ArenaArt.LurkerBody(p.LurkerBody, p.LurkerRim));
        // The bush's round middle (its leaves and scallops reach past it) is as wide as the critter.
        float k = radius * 2f / (bodySprite.Sprite!.Size.X * 0.8f);
        body.Transform.LocalScale = new Vector3(k, k, 1f);
        var face = FaceFactory.Create(runtime, obj.Transform, radius * 1.1f, 0.05f);
        face.Transform.LocalPosition = new Vector3(0f, radius * 0.1f, -0.05f);
        var lurker = obj.AddComponent<Lurker>();
        lurker.face = face;
        lurker.altColor = LurkerAltBlush;
        foreach (var sprite in face.Object.GetComponentsInChildren<SpriteRenderer>(true))
            if (sprite.Object.Name.StartsWith("Blush", StringComparison.Ordinal)) lurker.blushes.Add(sprite);
        return lurker;
    }

    /// <summary>A round bumper that slides back and forth: a kinematic body driven by a <see cref="Mover"/>.</summary>
    public static Mover Bumper(Runtime runtime, string name, Vector2 at, Vector3 direction, float speed, float phase, Transform? parent = null)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Layer = GameLayers.Obstacle;
        obj.Transform.LocalPosition = new Vector3(at, 0.6f);
        var rb = obj.AddComponent<RigidBody>();
        rb.Kind = BodyKind.Kinematic;
        obj.AddComponent<CircleCollider>().Radius = 0.75f;
        var look = runtime.CreateObject("Look", obj.Transform);
        var sprite = look.AddComponent<SpriteRenderer>();
        PaletteSwatch.Attach(look, p => sprite.Sprite = ArenaArt.BumperBody(p.BumperBody, p.BumperRim));
        float k = 1.6f / sprite.Sprite!.Size.X;
        look.Transform.LocalScale = new Vector3(k, k, 1f);
        look.AddComponent<Rotator>().speed = 0.5f;
        var mover = obj.AddComponent<Mover>();
        mover.direction = direction;
        mover.speed = speed;
        mover.offset = phase;
        return mover;
    }
}

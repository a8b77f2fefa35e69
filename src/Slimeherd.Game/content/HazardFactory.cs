using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>The arena's droppings, lurkers and moving bumpers.</summary>
public static class HazardFactory
{
    public static readonly Color PoopColor = Color.FromHex("#9b7bd6");
    public static readonly Color LurkerColor = Color.FromHex("#5ec8e0");
    public static readonly Color LurkerRim = Color.FromHex("#2d7f9a");
    public static readonly Color LurkerAltBlush = Color.FromHex("#ffd35c");
    public static readonly Color BumperColor = Color.FromHex("#ffb347");
    public static readonly Color BumperRim = Color.FromHex("#c8751c");

    /// <summary>A dropping: a small jelly drop with a dynamic body, tagged "Poop".</summary>
    public static Template<RigidBody> PoopTemplate() => new("Poop", runtime =>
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
        look.AddComponent<SpriteRenderer>().Sprite = ArenaArt.SlimeBody(PoopColor, PoopColor.Scaled(0.6f));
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
        float k = radius * 2f / ArenaArt.SlimeBody(LurkerColor, LurkerRim).Size.X;
        body.Transform.LocalScale = new Vector3(k * 1.05f, k, 1f);
        body.AddComponent<SpriteRenderer>().Sprite = ArenaArt.SlimeBody(LurkerColor, LurkerRim);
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
        var sprite = ArenaArt.SlimeBody(BumperColor, BumperRim);
        float k = 1.6f / sprite.Size.X;
        look.Transform.LocalScale = new Vector3(k, k, 1f);
        look.AddComponent<SpriteRenderer>().Sprite = sprite;
        look.AddComponent<Rotator>().speed = 0.5f;
        var mover = obj.AddComponent<Mover>();
        mover.direction = direction;
        mover.speed = speed;
        mover.offset = phase;
        return mover;
    }
}

/*
 * Builds a flower tuft from two nested objects: the outer one holds the place and the random
 * rotation, the inner one the scale, the picture and the swaying animation. Pictures are painted
 * on first use and kept in the runtime's HostData, so tufts with the same petal colour share one
 * sprite.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>Little living touches on the floor: swaying flower tufts, each at its own pace.</summary>
public static class DecorationFactory
{
    private static readonly Color[] Petals = { Color.FromHex("#ff9ec7"), Color.FromHex("#ffd35c"), Color.FromHex("#9fd8ff") };

    /// <summary>
    /// The colour is an index that wraps round the petal list, with its sign dropped: 4 and -4 both
    /// give entry 1.
    /// </summary>
    public static SceneObject Tuft(Runtime runtime, Vector2 at, int colour, Transform? parent = null)
    {
        var obj = runtime.CreateObject("Tuft", parent);
        obj.Transform.LocalPosition = new Vector3(at, 4f);
        var look = runtime.CreateObject("Sway", obj.Transform);
        look.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1f);
        look.AddComponent<SpriteRenderer>().Sprite = TuftSprite(runtime, Petals[Math.Abs(colour) % Petals.Length]);
        var sway = look.AddComponent<Animator>();
        // First and last keys are both -6 degrees, so a repeated swing joins without a jump.
        sway.angle = new Curve(new Keyframe(0f, -6f), new Keyframe(0.5f, 6f), new Keyframe(1f, -6f));
        look.AddComponent<RandomAnimSpeed>().anim = sway;
        obj.AddComponent<RandomRotation>();
        return obj;
    }

    private static Sprite TuftSprite(Runtime runtime, Color petal)
    {
        // The colour is part of the key; without it the first tuft painted would set the petals of
        // the others.
        string key = "tuft " + petal;
        if (runtime.HostData.TryGetValue(key, out var cached)) return (Sprite)cached;
        var p = Painter.New("tuft", 64, 64);
        var leaf = Color.FromHex("#8fd38a");
        p.Ellipse(new Vector2(22, 40), new Vector2(12, 6), leaf);
        p.Ellipse(new Vector2(42, 42), new Vector2(12, 6), leaf);
        p.Ellipse(new Vector2(32, 34), new Vector2(6, 14), leaf.Scaled(0.9f));
        // Five petals at 72 degree steps, 7 pixels from (32, 22); the first lands at (39, 22). The
        // yellow disc comes after them to cover the middle where they meet.
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f * GameMath.Deg2Rad;
            p.Circle(new Vector2(32 + ExactMath.Cos(a) * 7, 22 + ExactMath.Sin(a) * 7), 6, petal);
        }
        p.Circle(new Vector2(32, 22), 4.5f, Color.FromHex("#fff3a0"));
        var sprite = p.ToSprite(96f, new Vector2(0.5f, 0.3f));
        runtime.HostData[key] = sprite;
        return sprite;
    }
}

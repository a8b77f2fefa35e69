/*
 * Animates one status text in scaled game time: Start caches its components and starting alpha,
 * which each Update then works from.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>A status text on a world-space canvas that rises and fades out, then removes itself.</summary>
public sealed class StatusText : Behaviour
{
    public float rise = 1.5f;
    public float duration = 1.5f;

    private UIText? text;
    private RectTransform? rect;
    private float age;
    private float startAlpha = 1f;

    public override void Start()
    {
        text = GetComponent<UIText>();
        rect = GetComponent<RectTransform>();
        startAlpha = text?.Color.a ?? 1f;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        // A total distance, not a speed: each frame adds its dt / duration share.
        if (rect != null) rect.AnchoredPosition += new Vector2(0f, rise * dt / duration);
        // Scales the starting alpha, so 0.8 is 0.4 at half time; the clamp stops overshoot going
        // negative.
        if (text != null) text.Color = text.Color.WithAlpha(startAlpha * GameMath.Clamp01(1f - age / duration));
        if (age >= duration) Object.Destroy();
    }
}

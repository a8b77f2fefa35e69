using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>A text that rises, fades and shrinks to half its size, then removes itself.</summary>
public sealed class FlyingText : Behaviour
{
    public TextRenderer? text;
    public float alpha = 1f;
    public float speed = 1f;
    public float duration = 2f;
    public Vector2 startScale;

    public override void Start()
    {
        text = GetComponent<TextRenderer>();
        startScale = Transform.LocalScale.XY();
    }

    public override void Update()
    {
        if (alpha <= 0f)
        {
            Object.Destroy();
            return;
        }
        float dt = Time.DeltaTime;
        Transform.Position += new Vector3(0f, speed * dt, 0f);
        alpha -= dt / duration;
        if (text != null) text.Color = text.Color.WithAlpha(alpha);
        float k = 0.5f + 0.5f * alpha;
        Transform.LocalScale = new Vector3(startScale.X * k, startScale.Y * k, 0f);
    }
}

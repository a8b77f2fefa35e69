using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// A text that rises, fades and shrinks to half its size, then removes itself. Texts never pile up into an
/// unreadable heap: a new text close to a live one with the same words merges into it (which then counts,
/// "GULP! x3", and starts its rise afresh), and one close to a text with other words moves up above it.
/// </summary>
public sealed class FlyingText : Behaviour, IRenewable
{
    /// <summary>Texts whose middles are closer than this (world units, at full size) would overlap.</summary>
    public const float OverlapDistance = 1.4f;

    /// <summary>How far a text moves up to clear another, at full size.</summary>
    public const float LineHeight = 1.1f;

    private const string LiveKey = "FlyingText.Live";

    public TextRenderer? text;
    public float alpha;
    public float speed;
    public float duration;
    public Vector2 startScale;

    private string words;
    private int count;

    public FlyingText() => ResetToNew();

    [MemberNotNull(nameof(words))]
    public void ResetToNew()
    {
        text = null;
        alpha = 1f;
        speed = 1f;
        duration = 2f;
        startScale = Vector2.Zero;
        words = "";
        count = 1;
    }

    /// <summary>How many texts this one stands for.</summary>
    public int Count => count;

    /// <summary>The depth texts are drawn at: before the slimes and monsters, so a monster never hides what happened to it.</summary>
    public const float Depth = Slime.SpawnDepth - 1f;

    public override void Start()
    {
        var at = Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, MathF.Min(at.Z, Depth));
        text = GetComponent<TextRenderer>();
        startScale = Transform.LocalScale.XY();
        words = text?.Text ?? "";
        var live = Live(Runtime);
        foreach (var other in live)
        {
            if (other == this || !other.Exists() || other.words != words || !Overlaps(other)) continue;
            other.Absorb();
            Object.Destroy();
            return;
        }
        ClearOthers(live);
        live.Add(this);
    }

    public override void OnDestroy() => Live(Runtime).Remove(this);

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

    /// <summary>Another text with the same words came up here: count it, and show at full strength again.</summary>
    private void Absorb()
    {
        count++;
        alpha = 1f;
        if (text != null)
        {
            text.Text = words + " x" + count.ToString(CultureInfo.InvariantCulture);
            text.Color = text.Color.WithAlpha(1f);
        }
        Transform.LocalScale = new Vector3(startScale.X, startScale.Y, 0f);
    }

    /// <summary>Moves up until no live text with other words sits where this one would.</summary>
    private void ClearOthers(List<FlyingText> live)
    {
        for (int tries = 0; tries < live.Count; tries++)
        {
            FlyingText? blocking = null;
            foreach (var other in live)
                if (other != this && other.Exists() && Overlaps(other)) blocking = other;
            if (blocking == null) return;
            float height = LineHeight * MathF.Max(Transform.LocalScale.Y, blocking.Transform.LocalScale.Y);
            Transform.Position = Transform.Position with { Y = blocking.Transform.Position.Y + height };
        }
    }

    private bool Overlaps(FlyingText other)
    {
        var d = (other.Transform.Position - Transform.Position).XY();
        float reach = OverlapDistance * MathF.Max(MathF.Abs(Transform.LocalScale.Y), MathF.Abs(other.Transform.LocalScale.Y));
        return MathF.Abs(d.X) < reach * 1.6f && MathF.Abs(d.Y) < reach * 0.6f;
    }

    private static List<FlyingText> Live(Runtime runtime)
    {
        if (runtime.HostData.TryGetValue(LiveKey, out var found)) return (List<FlyingText>)found;
        var made = new List<FlyingText>();
        runtime.HostData[LiveKey] = made;
        return made;
    }
}

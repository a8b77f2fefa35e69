/*
 * Paints the four particle pictures and keeps them as one set in the runtime's HostData, so later
 * calls to For return the same sprites. They are drawn in white, with at most a light grey shade,
 * which leaves the hue to the colours an effect gives its particles.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>The small pictures particles are drawn with.</summary>
public sealed class EffectArt
{
    private EffectArt()
    {
    }

    public required Sprite SoftDot { get; init; }

    public required Sprite Sparkle { get; init; }

    public required Sprite Droplet { get; init; }

    public required Sprite Ring { get; init; }

    public static EffectArt For(Runtime runtime)
    {
        // The cast relies on this key holding nothing but an EffectArt.
        if (runtime.HostData.TryGetValue(nameof(EffectArt), out var art)) return (EffectArt)art;
        var made = new EffectArt
        {
            SoftDot = MakeSoftDot(),
            Sparkle = MakeSparkle(),
            Droplet = MakeDroplet(),
            Ring = MakeRing(),
        };
        runtime.HostData[nameof(EffectArt)] = made;
        return made;
    }

    private static Sprite MakeSoftDot()
    {
        var p = Painter.New("soft dot", 32, 32);
        // Alpha is 1 up to an offset length of 0.2 and falls evenly from there: 0.5 at 0.7.
        p.Circle(new Vector2(16, 16), 14, Color.White, (d, c) => c.WithAlpha(GameMath.Clamp01(1.2f - d.Length())));
        return p.ToSprite(32f);
    }

    private static Sprite MakeSparkle()
    {
        var p = Painter.New("sparkle", 48, 48);
        var c = new Vector2(24, 24);
        // The upright cross reaches 18 pixels from the centre and the thinner diagonals about
        // 12.7, which gives four long and four short rays.
        p.Line(c - new Vector2(18, 0), c + new Vector2(18, 0), 5, Color.White);
        p.Line(c - new Vector2(0, 18), c + new Vector2(0, 18), 5, Color.White);
        p.Line(c - new Vector2(9, 9), c + new Vector2(9, 9), 3, Color.White);
        p.Line(c - new Vector2(9, -9), c + new Vector2(9, -9), 3, Color.White);
        p.Circle(c, 6, Color.White);
        return p.ToSprite(48f);
    }

    private static Sprite MakeDroplet()
    {
        var p = Painter.New("droplet", 40, 40);
        // Brightness runs from 0.85 where d.Y is zero or more up to 1 at -1, the same side as the
        // highlight painted next.
        p.Circle(new Vector2(20, 21), 16, Color.White, (d, col) => col.Scaled(0.85f + 0.15f * GameMath.Clamp01(-d.Y)));
        p.Ellipse(new Vector2(14, 14), new Vector2(5, 3.5f), new Color(1, 1, 1, 0.9f));
        return p.ToSprite(40f);
    }

    private static Sprite MakeRing()
    {
        var p = Painter.New("ring", 64, 64);
        p.Ring(new Vector2(32, 32), 26, 5, Color.White);
        return p.ToSprite(64f);
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>The menus' pictures: the gem, the spinner, the shop card frame and the title's drops.</summary>
public sealed class UiArt
{
    private UiArt()
    {
    }

    /// <summary>A faceted blue gem, shown inline in texts as sprite 0.</summary>
    public required Sprite Gem { get; init; }

    /// <summary>A ring of dots of growing size, spun while a scene loads.</summary>
    public required Sprite Spinner { get; init; }

    /// <summary>A rounded frame for the shop's look cards (drawn at the card's own proportions).</summary>
    public required Sprite CardFrame { get; init; }

    /// <summary>A green badge with a white tick: the leaderboard's mark of a verified score (a button that plays its run).</summary>
    public required Sprite VerifiedMark { get; init; }

    /// <summary>An amber badge with a white turning arrow: the leaderboard's mark of a run that used a continue.</summary>
    public required Sprite ContinueMark { get; init; }

    /// <summary>The texts' inline sprites: index 0 is the gem.</summary>
    public Sprite[] TextSprites => new[] { Gem };

    public static UiArt For(Runtime runtime)
    {
        if (runtime.HostData.TryGetValue(nameof(UiArt), out var art)) return (UiArt)art;
        var made = new UiArt
        {
            Gem = MakeGem(), Spinner = MakeSpinner(), CardFrame = MakeCardFrame(), VerifiedMark = MakeVerifiedMark(), ContinueMark = MakeContinueMark(),
        };
        runtime.HostData[nameof(UiArt)] = made;
        return made;
    }

    private static Sprite MakeGem()
    {
        var p = Painter.New("gem", 128, 128);
        var outline = new Vector2[] { new(32, 20), new(96, 20), new(122, 50), new(64, 118), new(6, 50) };
        p.Polygon(outline, Palette.GemDark);
        p.Polygon(new Vector2[] { new(36, 27), new(92, 27), new(113, 51), new(64, 108), new(15, 51) }, Palette.Gem);
        p.Polygon(new Vector2[] { new(36, 27), new(92, 27), new(113, 51), new(15, 51) }, Palette.Gem.MixedWith(Color.White, 0.35f));
        p.Polygon(new Vector2[] { new(46, 51), new(82, 51), new(64, 104) }, Palette.Gem.MixedWith(Color.White, 0.15f));
        p.Polygon(new Vector2[] { new(40, 31), new(60, 31), new(50, 47) }, Color.White.WithAlpha(0.8f));
        return p.ToSprite(128f);
    }

    private static Sprite MakeSpinner()
    {
        var p = Painter.New("spinner", 160, 160);
        var c = new Vector2(80, 80);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var at = c + new Vector2(ExactMath.Cos(a), ExactMath.Sin(a)) * 56f;
            p.Circle(at, 8f + i * 1.6f, Palette.SlimeGreen.MixedWith(Color.White, 0.1f * (7 - i)));
        }
        return p.ToSprite(160f);
    }

    private static Sprite MakeVerifiedMark()
    {
        var p = Painter.New("verified mark", 96, 96);
        p.Circle(new Vector2(48, 48), 46f, Palette.SlimeRim);
        p.Circle(new Vector2(48, 48), 40f, Palette.SlimeGreen);
        // The tick, in image rows from the top: down to its foot, then up to the right.
        p.Line(new Vector2(26, 50), new Vector2(42, 66), 11f, Color.White);
        p.Line(new Vector2(42, 66), new Vector2(71, 32), 11f, Color.White);
        return p.ToSprite(96f);
    }

    private static Sprite MakeContinueMark()
    {
        var p = Painter.New("continue mark", 96, 96);
        var centre = new Vector2(48, 48);
        p.Circle(centre, 46f, Palette.FoodDark);
        p.Circle(centre, 40f, Palette.Accent.MixedWith(Palette.Food, 0.35f));
        // Most of a ring, and a big arrow head where it ends: "once more".
        const float r = 20f;
        for (int i = 0; i < 16; i++)
        {
            float a0 = (60f + 240f * i / 16f) * GameMath.Deg2Rad, a1 = (60f + 240f * (i + 1) / 16f) * GameMath.Deg2Rad;
            p.Line(centre + new Vector2(ExactMath.Cos(a0), ExactMath.Sin(a0)) * r, centre + new Vector2(ExactMath.Cos(a1), ExactMath.Sin(a1)) * r, 10f, Color.White);
        }
        float end = 300f * GameMath.Deg2Rad;
        var tip = centre + new Vector2(ExactMath.Cos(end), ExactMath.Sin(end)) * r;
        var along = new Vector2(-ExactMath.Sin(end), ExactMath.Cos(end));
        var across = new Vector2(ExactMath.Cos(end), ExactMath.Sin(end));
        p.Polygon(new Vector2[] { tip + along * 16f, tip - across * 15f, tip + across * 15f }, Color.White);
        return p.ToSprite(96f);
    }

    private static Sprite MakeCardFrame()
    {
        var p = Painter.New("card frame", 240, 300);
        // A ring: the outer rounded rectangle less the inner one, drawn as four thick rounded strokes.
        const float w = 10f;
        var min = new Vector2(w / 2 + 1, w / 2 + 1);
        var max = new Vector2(240 - w / 2 - 1, 300 - w / 2 - 1);
        const float r = 30f;
        p.Line(new(min.X + r, min.Y), new(max.X - r, min.Y), w, Color.White);
        p.Line(new(min.X + r, max.Y), new(max.X - r, max.Y), w, Color.White);
        p.Line(new(min.X, min.Y + r), new(min.X, max.Y - r), w, Color.White);
        p.Line(new(max.X, min.Y + r), new(max.X, max.Y - r), w, Color.White);
        foreach (var corner in new[] { new Vector2(min.X + r, min.Y + r), new Vector2(max.X - r, min.Y + r), new Vector2(min.X + r, max.Y - r), new Vector2(max.X - r, max.Y - r) })
        {
            float start = corner.X < 120 ? (corner.Y < 150 ? 180f : 90f) : (corner.Y < 150 ? 270f : 0f);
            for (int i = 0; i < 12; i++)
            {
                float a0 = (start + 90f * i / 12f) * GameMath.Deg2Rad;
                float a1 = (start + 90f * (i + 1) / 12f) * GameMath.Deg2Rad;
                p.Line(corner + new Vector2(ExactMath.Cos(a0), ExactMath.Sin(a0)) * r, corner + new Vector2(ExactMath.Cos(a1), ExactMath.Sin(a1)) * r, w, Color.White);
            }
        }
        return p.ToSprite(100f);
    }
}

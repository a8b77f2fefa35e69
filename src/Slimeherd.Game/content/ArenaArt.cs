using System.Collections.Concurrent;
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>The arena's pictures, drawn once at start-up at about the size they are shown.</summary>
public sealed class ArenaArt
{
    /// <summary>Texture pixels per world unit for the small sprites of the arena.</summary>
    public const float PixelsPerUnit = 96f;

    private ArenaArt()
    {
    }

    public required Sprite Eye { get; init; }

    public required Sprite Pupil { get; init; }

    public required Sprite Food { get; init; }

    public required Sprite Cursor { get; init; }

    public required Texture FloorPattern { get; init; }

    public required Sprite SoftShadow { get; init; }

    /// <summary>The arrow at the screen's edge that points at a monster out of view (white, tinted by the palette).</summary>
    public required Sprite WarningArrow { get; init; }

    private static readonly ConcurrentDictionary<Color, Sprite> SlimeBodies = new();
    private static readonly object SlimeBodyPainting = new();
    private static readonly Dictionary<(string Kind, Color Colour), Sprite> Shaded = new();
    private static readonly Dictionary<Color, Texture> Floors = new();

    /// <summary>The arena art of this host, drawn the first time it is asked for.</summary>
    public static ArenaArt For(Runtime runtime)
    {
        if (runtime.HostData.TryGetValue(nameof(ArenaArt), out var art)) return (ArenaArt)art;
        var made = Create();
        runtime.HostData[nameof(ArenaArt)] = made;
        return made;
    }

    public static ArenaArt Create() => new()
    {
        Eye = MakeEye(),
        Pupil = MakePupil(),
        Food = MakeFood(),
        Cursor = MakeCursor(),
        FloorPattern = MakeFloor(),
        SoftShadow = MakeShadow(),
        WarningArrow = MakeWarningArrow(),
    };

    /// <summary>A glossy jelly blob of one colour: lighter shine, darker rim.</summary>
    public static Sprite SlimeBody(Color body, Color rim)
    {
        // Asked for each new dropping: a painted body is found without taking the lock.
        if (SlimeBodies.TryGetValue(body, out var found)) return found;
        lock (SlimeBodyPainting)
        {
            if (SlimeBodies.TryGetValue(body, out var cached)) return cached;
            const int size = 112;
            var c = new Vector2(size / 2f, size / 2f + 2);
            var p = Painter.New("slime body", size, size);
            p.Ellipse(c, new Vector2(52, 50), rim);
            p.Ellipse(c - new Vector2(0, 2), new Vector2(47, 45), body, (d, col) =>
            {
                // Lighter toward the top left, deeper toward the bottom right.
                float light = Math.Clamp(0.5f - 0.45f * d.X - 0.55f * d.Y, 0f, 1f);
                return col.MixedWith(Color.White, 0.28f * light).MixedWith(rim, 0.25f * Math.Clamp(d.Length() - 0.55f, 0f, 1f));
            });
            p.Ellipse(c + new Vector2(-16, -22), new Vector2(13, 8), Palette.Shine.WithAlpha(0.75f));
            p.Circle(c + new Vector2(-27, -10), 4, Palette.Shine.WithAlpha(0.6f));
            var sprite = p.ToSprite(PixelsPerUnit);
            SlimeBodies[body] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// A lurker's body: a soft, round bush of scallops with two leaves on top. Rounded bumps and leaves say
    /// "plant, harmless" next to the monster's spikes, whatever colours the player can see.
    /// </summary>
    public static Sprite LurkerBody(Color body, Color rim) => Cached("lurker", body, () =>
    {
        const int size = 128;
        var c = new Vector2(size / 2f, size / 2f + 8);
        var p = Painter.New("lurker body", size, size);
        // Leaves first, so the body covers their stalks.
        p.Ellipse(c + new Vector2(-14, -50), new Vector2(13, 7), Palette.Leaf.MixedWith(rim, 0.3f));
        p.Ellipse(c + new Vector2(12, -52), new Vector2(11, 6), Palette.Leaf);
        const int bumps = 9;
        for (int i = 0; i < bumps; i++)
        {
            float a = i * MathF.Tau / bumps;
            p.Circle(c + new Vector2(ExactMath.Cos(a), ExactMath.Sin(a)) * 37f, 15f, rim);
        }
        p.Circle(c, 40f, rim);
        for (int i = 0; i < bumps; i++)
        {
            float a = i * MathF.Tau / bumps;
            p.Circle(c + new Vector2(ExactMath.Cos(a), ExactMath.Sin(a)) * 36f, 12.5f, body);
        }
        p.Circle(c, 38f, body, (d, col) => col.MixedWith(Color.White, 0.22f * Math.Clamp(0.5f - 0.5f * d.X - 0.6f * d.Y, 0f, 1f)));
        p.Ellipse(c + new Vector2(-15, -20), new Vector2(10, 6), Palette.Shine.WithAlpha(0.5f));
        return p.ToSprite(PixelsPerUnit);
    });

    /// <summary>
    /// A bumper: a ringed disc like a pinball bumper (rim, a light band, the body, a light hub with four studs),
    /// so it reads as a thing to bounce off, not a creature.
    /// </summary>
    public static Sprite BumperBody(Color body, Color rim) => Cached("bumper", body, () =>
    {
        const int size = 112;
        var c = new Vector2(size / 2f, size / 2f);
        var p = Painter.New("bumper body", size, size);
        p.Circle(c, 52f, rim);
        p.Circle(c, 46f, Palette.Panel);
        p.Circle(c, 39f, body, (d, col) => col.MixedWith(Color.White, 0.2f * Math.Clamp(0.5f - 0.5f * d.X - 0.6f * d.Y, 0f, 1f)));
        p.Ring(c, 27f, 3f, rim.WithAlpha(0.6f));
        p.Circle(c, 14f, Palette.Panel);
        p.Circle(c, 6f, rim);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4 + MathF.PI / 4;
            p.Circle(c + new Vector2(ExactMath.Cos(a), ExactMath.Sin(a)) * 33f, 4.5f, Palette.Panel);
        }
        return p.ToSprite(PixelsPerUnit);
    });

    /// <summary>The pickup in <paramref name="food"/>: a round fruit with a stalk and a leaf.</summary>
    public static Sprite FoodIn(Color food, Color dark) => Cached("food", food, () => MakeFood(food, dark));

    /// <summary>One tile of the floor's soft dots, in the palette's floor colours; the renderer repeats it.</summary>
    public static Texture FloorIn(Color floor, Color pattern)
    {
        lock (Floors)
        {
            if (Floors.TryGetValue(floor, out var cached)) return cached;
            var made = MakeFloor(floor, pattern);
            Floors[floor] = made;
            return made;
        }
    }

    private static Sprite Cached(string kind, Color colour, Func<Sprite> make)
    {
        lock (Shaded)
        {
            if (Shaded.TryGetValue((kind, colour), out var cached)) return cached;
            var sprite = make();
            Shaded[(kind, colour)] = sprite;
            return sprite;
        }
    }

    private static Sprite MakeEye()
    {
        var p = Painter.New("eye", 40, 40);
        p.Circle(new Vector2(20, 20), 18, Palette.Ink);
        p.Circle(new Vector2(20, 20), 15.5f, Palette.EyeWhite);
        return p.ToSprite(PixelsPerUnit);
    }

    private static Sprite MakePupil()
    {
        var p = Painter.New("pupil", 24, 24);
        p.Circle(new Vector2(12, 12), 10, Palette.Ink);
        p.Circle(new Vector2(8.5f, 8.5f), 3.2f, Color.White);
        return p.ToSprite(PixelsPerUnit);
    }

    private static Sprite MakeFood() => MakeFood(Palette.Food, Palette.FoodDark);

    private static Sprite MakeFood(Color food, Color dark)
    {
        const int size = 112;
        var c = new Vector2(size / 2f, size / 2f + 6);
        var p = Painter.New("food", size, size);
        p.Circle(c, 42, dark);
        p.Circle(c - new Vector2(1, 2), 38, food, (d, col) =>
            col.MixedWith(Color.White, 0.3f * Math.Clamp(0.4f - 0.5f * d.X - 0.6f * d.Y, 0f, 1f)));
        p.Ellipse(c + new Vector2(-14, -16), new Vector2(10, 6), Color.White.WithAlpha(0.7f));
        // A little stalk and leaf on top.
        p.Line(new Vector2(56, 22), new Vector2(60, 8), 6, Color.FromHex("#7a4b2a"));
        p.Ellipse(new Vector2(72, 12), new Vector2(13, 7), Palette.Leaf);
        return p.ToSprite(PixelsPerUnit);
    }

    private static Sprite MakeCursor()
    {
        var p = Painter.New("cursor", 64, 64);
        p.Ring(new Vector2(32, 32), 22, 7, Palette.Ink.WithAlpha(0.55f));
        p.Ring(new Vector2(32, 32), 22, 4, Palette.Accent);
        p.Circle(new Vector2(32, 32), 5, Palette.Accent);
        return p.ToSprite(PixelsPerUnit);
    }

    private static Texture MakeFloor() => MakeFloor(Palette.Floor, Palette.FloorPattern);

    private static Texture MakeFloor(Color floor, Color pattern)
    {
        // One tile of soft dots; the renderer repeats it over the floor.
        const int size = 128;
        var p = Painter.New("floor", size, size).Fill(floor);
        p.Circle(new Vector2(32, 32), 9, pattern);
        p.Circle(new Vector2(96, 96), 9, pattern);
        p.Circle(new Vector2(96, 32), 4, pattern);
        p.Circle(new Vector2(32, 96), 4, pattern);
        var texture = p.Done();
        texture.Repeat = true;
        return texture;
    }

    /// <summary>A fat arrow pointing right with a dark edge and spiky notches, like the monster's own spikes.</summary>
    private static Sprite MakeWarningArrow()
    {
        const int size = 96;
        var p = Painter.New("warning arrow", size, size);
        Vector2[] Arrow(float grow) => new[]
        {
            new Vector2(88 + grow, 48), new Vector2(50, 14 - grow), new Vector2(50, 32 - grow * 0.5f), new Vector2(10 - grow, 26 - grow * 0.5f),
            new Vector2(20 - grow, 48), new Vector2(10 - grow, 70 + grow * 0.5f), new Vector2(50, 64 + grow * 0.5f), new Vector2(50, 82 + grow),
        };
        p.Polygon(Arrow(6f), Palette.Ink);
        p.Polygon(Arrow(0f), Color.White);
        p.Circle(new Vector2(58, 48), 7, Palette.Ink.WithAlpha(0.8f));
        return p.ToSprite(PixelsPerUnit);
    }

    private static Sprite MakeShadow()
    {
        var p = Painter.New("shadow", 64, 32);
        p.Ellipse(new Vector2(32, 16), new Vector2(30, 14), Color.Black.WithAlpha(0.18f));
        return p.ToSprite(PixelsPerUnit);
    }
}

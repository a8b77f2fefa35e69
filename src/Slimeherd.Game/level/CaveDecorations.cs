/*
 * Paints three small sprites in code and wraps each in a template that builds a ready-to-place
 * object. Templates gets the sprites from SpritesFor, which paints them on the first call for a
 * runtime and keeps them in its HostData; Make then runs for each copy, so copies share a sprite
 * but not an object. MeshGenerator.AddDecorationTo instantiates templates of this type along the
 * cave outlines.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game;

/// <summary>The small things that grow and lie along the cave walls: pebbles, moss and crystals, drawn by code.</summary>
public static class CaveDecorations
{
    /// <summary>Depth of a decoration: in front of the walls (1) and behind the slimes (0).</summary>
    public const float Depth = 0.5f;

    /// <summary>
    /// With the 64-pixel canvas this makes a sprite about 0.67 world units wide (64 / 96) before
    /// scaling.
    /// </summary>
    private const float PixelsPerUnit = 96f;
    private const int Size = 64;

    private static readonly Color Stone = Color.FromHex("#9c88c4");
    private static readonly Color StoneLight = Color.FromHex("#c3b3e3");
    private static readonly Color Moss = Color.FromHex("#5cc26a");
    private static readonly Color MossDark = Color.FromHex("#3f9a52");
    private static readonly Color Crystal = Color.FromHex("#8fe3f0");
    private static readonly Color CrystalLight = Color.FromHex("#e4fbff");

    /// <summary>One template for each kind of decoration; every copy is a fresh sprite object.</summary>
    public static List<Template<Transform>> Templates(Runtime runtime)
    {
        var sprites = SpritesFor(runtime);
        return sprites.Select((sprite, i) => new Template<Transform>("Decoration " + i, rt => Make(rt, sprite))).ToList();
    }

    private static Transform Make(Runtime runtime, Sprite sprite)
    {
        var obj = runtime.CreateObject("Decoration");
        // AddDecorationTo replaces X and Y but keeps Z, so the depth has to be set here.
        obj.Transform.Position = new Vector3(0f, 0f, Depth);
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        return obj.Transform;
    }

    private static Sprite[] SpritesFor(Runtime runtime)
    {
        // The class name is the key, and the cast requires that nothing else stores another type
        // under it.
        if (runtime.HostData.TryGetValue(nameof(CaveDecorations), out var made)) return (Sprite[])made;
        var sprites = new[] { Pebbles(), MossTuft(), Crystals() };
        runtime.HostData[nameof(CaveDecorations)] = sprites;
        return sprites;
    }

    private static Sprite Pebbles()
    {
        var p = Painter.New("pebbles", Size, Size);
        p.Ellipse(new Vector2(26, 36), new Vector2(14, 10), Stone);
        // Painted after its stone, shifted 3 pixels on both axes, so the highlight stays on top
        // and off-centre.
        p.Ellipse(new Vector2(23, 33), new Vector2(6, 3), StoneLight);
        p.Ellipse(new Vector2(43, 41), new Vector2(9, 7), Stone);
        p.Ellipse(new Vector2(41, 39), new Vector2(4, 2), StoneLight);
        return p.ToSprite(PixelsPerUnit);
    }

    private static Sprite MossTuft()
    {
        var p = Painter.New("moss", Size, Size);
        p.Ellipse(new Vector2(32, 40), new Vector2(16, 8), MossDark);
        // Blades start at the mound's centre height, Y 40, and are painted over it; the outer two
        // lean 6 pixels outwards.
        foreach (var (from, to) in new[] { (new Vector2(24, 40), new Vector2(18, 22)), (new Vector2(32, 40), new Vector2(32, 16)), (new Vector2(40, 40), new Vector2(46, 22)) })
            p.Line(from, to, 5f, Moss);
        return p.ToSprite(PixelsPerUnit);
    }

    private static Sprite Crystals()
    {
        var p = Painter.New("crystals", Size, Size);
        p.Polygon(new[] { new Vector2(28, 46), new Vector2(24, 26), new Vector2(30, 12), new Vector2(36, 26), new Vector2(34, 46) }, Crystal);
        p.Polygon(new[] { new Vector2(38, 48), new Vector2(38, 32), new Vector2(44, 24), new Vector2(49, 33), new Vector2(46, 48) }, Crystal);
        // Drawn last so the glint lies over the first, taller crystal.
        p.Line(new Vector2(30, 16), new Vector2(29, 40), 2.5f, CrystalLight);
        return p.ToSprite(PixelsPerUnit);
    }
}

/*
 * Draws the headwear named by a look's style from layered shapes, tinted with the style's HatColor
 * and a darker shade of it, plus some fixed trim colours. LookArt calls Paint last, after body and
 * eyes, so a shape that reaches down over the face covers it. Coordinates are absolute pixels in
 * the 224 by 288 picture, with x 112 as the middle; only the headphones' band follows
 * LookArt.Centre, so moving the body or resizing the picture means redoing the numbers here.
 */
using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Content;

/// <summary>Paints a look's headwear above its body (pixels, y down; the body's top is at y 76).</summary>
public static class LookHatPainter
{
    private static readonly Color Cream = Color.FromHex("#fff1d6");
    private static readonly Color Pink = Color.FromHex("#ffb3cf");
    /// <summary>
    /// Trim that stays gold whatever the look's HatColor is.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#ffd35c");
    /// <summary>
    /// Edge colour under the crown and the halo, chosen to suit a gold HatColor; a look wearing
    /// either in another colour would still get this edge.
    /// </summary>
    private static readonly Color GoldDark = Color.FromHex("#d9a22c");

    public static void Paint(Painter p, LookStyle style)
    {
        var k = style.HatColor;
        // Derived from the hat colour, so brims, knots and stems follow when a look's HatColor
        // changes.
        var dark = k.Scaled(0.72f);
        // There is no default case: None, or a value without a case, leaves the head bare.
        switch (style.Hat)
        {
            case LookHat.TopHat:
                p.RoundedRect(new(74, 10), new(150, 78), 10, k);
                p.RoundedRect(new(74, 52), new(150, 66), 2, Color.FromHex("#ff5c8a"));
                // The brim comes last and overlaps the tube's lower end (y 70 to 78), so the two
                // join without a gap.
                p.RoundedRect(new(48, 70), new(176, 86), 8, k);
                break;
            case LookHat.Crown:
                // The larger dark shape goes first and the smaller one in the hat colour on top,
                // which leaves a dark edge around the crown; move the points of both together.
                p.Polygon(new Vector2[] { new(62, 90), new(62, 36), new(87, 62), new(112, 22), new(137, 62), new(162, 36), new(162, 90) }, GoldDark);
                p.Polygon(new Vector2[] { new(68, 86), new(68, 48), new(88, 70), new(112, 34), new(136, 70), new(156, 48), new(156, 86) }, k);
                p.Circle(new(112, 72), 8, Color.FromHex("#ff5c8a"));
                p.Circle(new(84, 78), 6, Color.FromHex("#5ec8e0"));
                p.Circle(new(140, 78), 6, Color.FromHex("#6fdc8c"));
                break;
            case LookHat.Bow:
                p.Polygon(new Vector2[] { new(112, 70), new(66, 42), new(60, 96) }, k);
                p.Polygon(new Vector2[] { new(112, 70), new(158, 42), new(164, 96) }, k);
                // The knot covers the point at (112, 70) where the two loops meet.
                p.Circle(new(112, 70), 14, dark);
                break;
            case LookHat.PartyHat:
                p.Polygon(new Vector2[] { new(74, 88), new(112, 8), new(150, 88) }, k);
                p.Line(new(92, 50), new(124, 66), 7, Gold);
                p.Line(new(82, 74), new(138, 86), 7, Gold);
                p.Circle(new(112, 10), 12, Color.White);
                break;
            case LookHat.Horns:
                p.Polygon(new Vector2[] { new(56, 104), new(40, 28), new(92, 84) }, k);
                p.Polygon(new Vector2[] { new(168, 104), new(184, 28), new(132, 84) }, k);
                break;
            case LookHat.Antenna:
                p.Line(new(92, 82), new(70, 24), 6, k);
                p.Line(new(132, 82), new(154, 24), 6, k);
                p.Circle(new(70, 22), 13, Gold);
                p.Circle(new(154, 22), 13, Gold);
                break;
            case LookHat.Sprout:
                p.Line(new(112, 82), new(112, 40), 7, dark);
                p.Ellipse(new(90, 40), new(24, 12), k);
                p.Ellipse(new(134, 32), new(24, 12), k);
                break;
            case LookHat.Flower:
                for (int i = 0; i < 5; i++)
                {
                    // Petals stand 72 degrees apart, the first at (167, 76). Their centres are
                    // about 20 px from each other and each is 26 px wide, so neighbours overlap;
                    // the gold disc then covers the gap in the middle.
                    float a = i * MathF.Tau / 5f;
                    p.Circle(new Vector2(150, 76) + new Vector2(ExactMath.Cos(a), ExactMath.Sin(a)) * 17, 13, k);
                }
                p.Circle(new(150, 76), 11, Gold);
                break;
            case LookHat.Cap:
                p.Ellipse(new(112, 86), new(78, 42), k);
                p.Ellipse(new(160, 94), new(52, 13), dark);
                p.Circle(new(112, 46), 7, dark);
                break;
            case LookHat.Halo:
                // Same circle twice, wide and dark first, then narrower in the hat colour, so the
                // dark one shows as an edge.
                p.Ring(new(112, 34), 30, 10, GoldDark);
                p.Ring(new(112, 34), 30, 6, k);
                break;
            case LookHat.WizardHat:
                p.Polygon(new Vector2[] { new(62, 88), new(162, 88), new(128, 30), new(150, 4), new(96, 22) }, k);
                p.Ellipse(new(112, 88), new(70, 13), dark);
                p.Circle(new(104, 52), 6, Gold);
                p.Circle(new(130, 66), 4, Gold);
                break;
            case LookHat.Headphones:
                // The band lies outside the body, 112 px from its centre against a body radius of
                // 104 by 100. Its ends fall near (7, 138) and (217, 138), where the ear cups drawn
                // next cover them.
                Arc(p, LookArt.Centre, 112, 200f, 340f, 12, Palette.Ink);
                p.RoundedRect(new(0, 136), new(30, 200), 12, k);
                p.RoundedRect(new(194, 136), new(224, 200), 12, k);
                break;
            case LookHat.ChefHat:
                // All the enlarged puffs and the band's backing are drawn before any white.
                // Outlining puff by puff would leave grey arcs across the neighbours. The list of
                // puffs is repeated in the second loop, so change both together.
                foreach (var (at, r) in new[] { (new Vector2(80, 46), 28f), (new Vector2(112, 30), 32f), (new Vector2(144, 46), 28f) })
                    p.Circle(at, r + 4, Color.FromHex("#d8d0e6"));
                p.RoundedRect(new(66, 54), new(158, 90), 8, Color.FromHex("#d8d0e6"));
                foreach (var (at, r) in new[] { (new Vector2(80, 46), 28f), (new Vector2(112, 30), 32f), (new Vector2(144, 46), 28f) })
                    p.Circle(at, r, k);
                p.RoundedRect(new(70, 56), new(154, 86), 6, k);
                break;
            case LookHat.Beanie:
                p.Ellipse(new(112, 88), new(80, 48), k);
                p.RoundedRect(new(32, 84), new(192, 106), 10, dark);
                p.Circle(new(112, 38), 17, Color.White);
                break;
            case LookHat.CatEars:
                p.Polygon(new Vector2[] { new(46, 108), new(58, 30), new(104, 80) }, k);
                p.Polygon(new Vector2[] { new(178, 108), new(166, 30), new(120, 80) }, k);
                p.Polygon(new Vector2[] { new(62, 96), new(66, 52), new(92, 80) }, Pink);
                p.Polygon(new Vector2[] { new(162, 96), new(158, 52), new(132, 80) }, Pink);
                break;
            case LookHat.BunnyEars:
                p.Ellipse(new(82, 40), new(18, 50), k);
                p.Ellipse(new(142, 40), new(18, 50), k);
                p.Ellipse(new(82, 44), new(9, 36), Pink);
                p.Ellipse(new(142, 44), new(9, 36), Pink);
                break;
            case LookHat.Propeller:
                p.Ellipse(new(112, 86), new(56, 30), Color.FromHex("#ff5c5c"));
                p.Line(new(112, 60), new(112, 34), 6, Palette.Ink);
                p.Ellipse(new(82, 32), new(32, 9), k);
                p.Ellipse(new(142, 32), new(32, 9), Color.FromHex("#5ec8e0"));
                // The hub hides the spot where the blades overlap, between x 110 and 114.
                p.Circle(new(112, 32), 8, Palette.Ink);
                break;
            case LookHat.Viking:
                p.Polygon(new Vector2[] { new(44, 90), new(10, 26), new(66, 70) }, Cream);
                p.Polygon(new Vector2[] { new(180, 90), new(214, 26), new(158, 70) }, Cream);
                // The helmet goes on after the horns so that it covers their bases.
                p.Ellipse(new(112, 90), new(78, 44), k);
                p.RoundedRect(new(34, 86), new(190, 104), 8, k.Scaled(0.8f));
                p.Line(new(112, 50), new(112, 86), 8, k.Scaled(0.8f));
                break;
            case LookHat.Tiara:
                p.Polygon(new Vector2[] { new(70, 92), new(82, 66), new(96, 80), new(112, 50), new(128, 80), new(142, 66), new(154, 92) }, k);
                p.Circle(new(112, 72), 8, Color.FromHex("#ff5c8a"));
                break;
            case LookHat.Headband:
                p.RoundedRect(new(14, 96), new(210, 118), 9, k);
                // The knot's tails start at x 200, inside the band that ends at 210, so they look
                // attached; their tips reach x 224, the picture's right edge.
                p.Polygon(new Vector2[] { new(200, 106), new(224, 88), new(218, 118) }, dark);
                p.Polygon(new Vector2[] { new(200, 110), new(222, 136), new(206, 138) }, dark);
                break;
        }
    }

    /// <summary>A thick arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (degrees, y down: 270 is straight up).</summary>
    private static void Arc(Painter p, Vector2 centre, float radius, float fromDeg, float toDeg, float width, Color color)
    {
        // The curve is made of straight pieces that share end points, so it has no gaps. The
        // headphones' 140 degrees give 8.75 per piece, and at radius 112 each piece strays only
        // about a third of a pixel from the true circle.
        const int steps = 16;
        for (int i = 0; i < steps; i++)
        {
            float a0 = (fromDeg + (toDeg - fromDeg) * i / steps) * GameMath.Deg2Rad;
            float a1 = (fromDeg + (toDeg - fromDeg) * (i + 1) / steps) * GameMath.Deg2Rad;
            p.Line(centre + new Vector2(ExactMath.Cos(a0), ExactMath.Sin(a0)) * radius, centre + new Vector2(ExactMath.Cos(a1), ExactMath.Sin(a1)) * radius, width, color);
        }
    }
}

/*
 * Draws the eye set named by a look's style as layers of simple shapes, where later shapes cover
 * earlier ones, so the order of calls within a case matters. Paint chooses positions and sizes,
 * and the private helpers draw one eye, lid, set of lashes or pair of cheeks from them. LookArt
 * calls Paint after the body and before the headwear, so a hat that reaches down over the face
 * covers what is drawn here.
 */
using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Content;

/// <summary>Paints a look's eyes onto its body (pixels, y down, around <see cref="LookArt.Centre"/>).</summary>
public static class LookEyesPainter
{
    private static readonly Color Blush = Color.FromHex("#ff8fb1");

    public static void Paint(Painter p, LookStyle style)
    {
        var c = LookArt.Centre;
        // With the centre at (112, 176) the eyes land at (74, 146) and (150, 146), mirrored about
        // x 112.
        var left = c + new Vector2(-38, -30);
        var right = c + new Vector2(38, -30);
        switch (style.Eyes)
        {
            case LookEyes.Big:
                Eye(p, left, 36, 20);
                Eye(p, right, 36, 20);
                break;
            case LookEyes.Sleepy:
                Sleepy(p, left, style);
                Sleepy(p, right, style);
                break;
            case LookEyes.Happy:
                Arc(p, left);
                Arc(p, right);
                Cheeks(p);
                break;
            case LookEyes.Cyclops:
                Eye(p, c + new Vector2(0, -34), 46, 24);
                break;
            case LookEyes.Triple:
                Eye(p, c + new Vector2(-50, -22), 22, 12);
                Eye(p, c + new Vector2(0, -48), 24, 13);
                Eye(p, c + new Vector2(50, -22), 22, 12);
                break;
            case LookEyes.Angry:
                Eye(p, left, 30, 16);
                Eye(p, right, 30, 16);
                // The brows go over the finished eyes; y grows downwards, so the inner ends at -26
                // sit lower than the outer ones at -40, which makes the frown.
                p.Line(left + new Vector2(-24, -40), left + new Vector2(22, -26), 10, Palette.Ink);
                p.Line(right + new Vector2(24, -40), right + new Vector2(-22, -26), 10, Palette.Ink);
                break;
            case LookEyes.Lashes:
                Eye(p, left, 30, 17);
                Eye(p, right, 30, 17);
                Lashes(p, left, -1);
                Lashes(p, right, 1);
                Cheeks(p);
                break;
            case LookEyes.Shades:
                p.RoundedRect(left - new Vector2(32, 20), left + new Vector2(30, 22), 14, Palette.Ink);
                p.RoundedRect(right - new Vector2(30, 20), right + new Vector2(32, 22), 14, Palette.Ink);
                // The bridge runs from x 102 to 122 while the lenses end at 104 and start at 120,
                // so it overlaps both and leaves no gap.
                p.Line(left + new Vector2(28, -6), right - new Vector2(28, 6), 8, Palette.Ink);
                p.Line(left + new Vector2(-22, -12), left + new Vector2(-6, -12), 5, Color.White.WithAlpha(0.6f));
                p.Line(right + new Vector2(-18, -12), right + new Vector2(-2, -12), 5, Color.White.WithAlpha(0.6f));
                break;
            case LookEyes.Dots:
                p.Circle(left + new Vector2(6, 6), 11, Palette.Ink);
                p.Circle(right + new Vector2(-6, 6), 11, Palette.Ink);
                // Both glints sit 4 px left of and above their own dot, not mirrored, so the light
                // seems to come from one side.
                p.Circle(left + new Vector2(2, 2), 3.5f, Color.White);
                p.Circle(right + new Vector2(-10, 2), 3.5f, Color.White);
                Cheeks(p);
                break;
            case LookEyes.Wink:
                Eye(p, left, 30, 17);
                Arc(p, right);
                Cheeks(p);
                break;
            // Round has no case of its own and is drawn here, as is any value without a case.
            default:
                Eye(p, left, 30, 17);
                Eye(p, right, 30, 17);
                break;
        }
    }

    /// <summary>
    /// The white disc leaves a 4.5 px ink rim. The pupil is raised by a fifth of the radius, so
    /// keep radius * 0.2 + pupil below radius - 4.5 or it runs into the rim: for 30 and 17 that is
    /// 23 against 25.5.
    /// </summary>
    private static void Eye(Painter p, Vector2 at, float radius, float pupil)
    {
        p.Circle(at, radius, Palette.Ink);
        p.Circle(at, radius - 4.5f, Palette.EyeWhite);
        var look = at + new Vector2(0, -radius * 0.2f);
        p.Circle(look, pupil, Palette.Ink);
        p.Circle(look + new Vector2(-pupil * 0.35f, -pupil * 0.35f), pupil * 0.33f, Color.White);
    }

    private static void Sleepy(Painter p, Vector2 at, LookStyle style)
    {
        Eye(p, at + new Vector2(0, 4), 28, 15);
        // A heavy lid over the top half of the eye.
        p.Ellipse(at + new Vector2(0, -16), new Vector2(34, 20), style.Body.MixedWith(style.Rim, 0.2f));
        // Drawn last, close to the lid's lowest point at +4, to give the lid a firm edge across
        // the eye.
        p.Line(at + new Vector2(-28, 2), at + new Vector2(28, 2), 7, Palette.Ink);
    }

    private static void Arc(Painter p, Vector2 at)
    {
        p.Line(at + new Vector2(-22, 8), at + new Vector2(0, -12), 10, Palette.Ink);
        p.Line(at + new Vector2(0, -12), at + new Vector2(22, 8), 10, Palette.Ink);
    }

    /// <summary>
    /// Side is -1 for the left eye and 1 for the right, which fans the lashes outwards; they start
    /// 27 to 31 px from the eye's centre, about at the rim of a 30 px eye.
    /// </summary>
    private static void Lashes(Painter p, Vector2 at, float side)
    {
        for (int i = 0; i < 3; i++)
        {
            var from = at + new Vector2(side * (14 + i * 8), -24 + i * 8);
            p.Line(from, from + new Vector2(side * 14, -10), 5, Palette.Ink);
        }
    }

    private static void Cheeks(Painter p)
    {
        var c = LookArt.Centre;
        p.Ellipse(c + new Vector2(-62, 8), new Vector2(16, 9), Blush.WithAlpha(0.7f));
        p.Ellipse(c + new Vector2(62, 8), new Vector2(16, 9), Blush.WithAlpha(0.7f));
    }
}

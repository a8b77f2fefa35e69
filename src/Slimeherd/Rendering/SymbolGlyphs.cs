/*
 * Draws a fixed set of symbols from outlines given in a unit box with y pointing down. Has tells
 * whether a codepoint is covered, and Draw builds one map from that box to the screen, then picks
 * an outline and either fills it with triangles or strokes it through LineTessellator. Circle,
 * Star and Heart write their points into the caller's Scratch, which the stroke code also uses for
 * its screen points and triangles. One Scratch therefore serves one symbol at a time.
 */
using System.Numerics;
using RayColor = Raylib_cs.Color;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// Symbols the game's font does not have (squares, discs, triangles, stars, hearts, checks), drawn
/// as shapes in the text's colour. Each sits in a square box on the baseline, about as tall as a capital.
/// </summary>
public static class SymbolGlyphs
{
    /// <summary>Pen advance as a fraction of the line height.</summary>
    public const float Advance = 0.88f;

    /// <summary>
    /// Fractions of the line height: inset 0.09, box 0.7 and the same inset on the right add up to
    /// the 0.88 advance.
    /// </summary>
    private const float BoxSize = 0.7f;
    private const float BoxInset = 0.09f;
    /// <summary>
    /// A fraction of the box, not of the line height.
    /// </summary>
    private const float StrokeWidth = 0.13f;

    /// <summary>
    /// Keep this list in step with the switch in Draw: the four codes 0x2715 to 0x2718 have no case
    /// there and reach its default, so a code added only here would be drawn as a cross.
    /// </summary>
    public static bool Has(int codepoint) => codepoint is
        0x25A0 or 0x25A1 or 0x25AA or 0x25AB or 0x25CF or 0x25CB or 0x25C6 or 0x25C7 or
        0x25B6 or 0x25BA or 0x25C0 or 0x25C4 or 0x25B2 or 0x25BC or
        0x2605 or 0x2606 or 0x2665 or 0x2661 or 0x2764 or 0x2713 or 0x2714 or 0x2715 or 0x2716 or 0x2717 or 0x2718;

    /// <summary>
    /// Draws a symbol whose box starts at <paramref name="pen"/> (text units, y down, top of the run)
    /// through <paramref name="frame"/>. Call between <see cref="Painter.Begin"/> with the white texture and <see cref="Painter.End"/>.
    /// </summary>
    public static void Draw(int codepoint, Vector2 pen, float size, float ascentRatio, Affine2 frame, RayColor color, Scratch scratch)
    {
        float box = BoxSize * size;
        // Puts the bottom of the box on the baseline. With size 20 and ascent ratio 0.8, the box
        // is 14 high and starts 1.8 right of and 2 below the pen, ending at 16, where the baseline
        // is.
        var boxTopLeft = new Vector2(pen.X + BoxInset * size, pen.Y + ascentRatio * size - box);
        var map = new Affine2(frame.Apply(boxTopLeft), frame.X * box, frame.Y * box);
        // Stroke widens points already mapped to the screen, so the width needs the frame's scale
        // too.
        float strokePixels = StrokeWidth * box * frame.YScale;
        switch (codepoint)
        {
            case 0x25A0 or 0x25AA: Fill(map, color, Square); break;
            case 0x25A1 or 0x25AB: Stroke(scratch, map, color, Square, strokePixels, loop: true); break;
            case 0x25CF: FillAround(map, color, new Vector2(0.5f, 0.5f), Circle(scratch)); break;
            case 0x25CB: Stroke(scratch, map, color, Circle(scratch), strokePixels, loop: true); break;
            case 0x25C6: Fill(map, color, Diamond); break;
            case 0x25C7: Stroke(scratch, map, color, Diamond, strokePixels, loop: true); break;
            case 0x25B6 or 0x25BA: Fill(map, color, RightTriangle); break;
            case 0x25C0 or 0x25C4: Fill(map, color, LeftTriangle); break;
            case 0x25B2: Fill(map, color, UpTriangle); break;
            case 0x25BC: Fill(map, color, DownTriangle); break;
            // The hub must lie inside the star's inner corners, or the triangles around it would
            // spill over the outline.
            case 0x2605: FillAround(map, color, new Vector2(0.5f, 0.55f), Star(scratch)); break;
            case 0x2606: Stroke(scratch, map, color, Star(scratch), strokePixels * 0.8f, loop: true); break;
            case 0x2665 or 0x2764: FillAround(map, color, new Vector2(0.5f, 0.45f), Heart(scratch)); break;
            case 0x2661: Stroke(scratch, map, color, Heart(scratch), strokePixels * 0.8f, loop: true); break;
            case 0x2713 or 0x2714: Stroke(scratch, map, color, Check, strokePixels * 1.2f, loop: false); break;
            default:
                Stroke(scratch, map, color, CrossA, strokePixels * 1.2f, loop: false);
                Stroke(scratch, map, color, CrossB, strokePixels * 1.2f, loop: false);
                break;
        }
    }

    /// <summary>Buffers kept between symbols so drawing them does not allocate.</summary>
    public sealed class Scratch
    {
        /// <summary>
        /// Shared by the three computed outlines, so a returned span holds only until the next one
        /// is built. The longest, the heart, takes 40 of the 48 places; raise this size before
        /// using more points.
        /// </summary>
        public readonly Vector2[] Outline = new Vector2[48];
        public readonly List<Vector2> Screen = new();
        public readonly List<Vector2> Triangles = new();
        public readonly LineTessellator Lines = new();
    }

    /// <summary>
    /// Corners are in box units and may pass 0 or 1 slightly. The filled shapes must stay convex,
    /// since Fill fans out from the first corner.
    /// </summary>
    private static readonly Vector2[] Square = { new(0.05f, 0.05f), new(0.95f, 0.05f), new(0.95f, 0.95f), new(0.05f, 0.95f) };
    private static readonly Vector2[] Diamond = { new(0.5f, -0.05f), new(1.05f, 0.5f), new(0.5f, 1.05f), new(-0.05f, 0.5f) };
    private static readonly Vector2[] RightTriangle = { new(0.1f, 0f), new(1f, 0.5f), new(0.1f, 1f) };
    private static readonly Vector2[] LeftTriangle = { new(0.9f, 0f), new(0.9f, 1f), new(0f, 0.5f) };
    private static readonly Vector2[] UpTriangle = { new(0.5f, 0.05f), new(1.05f, 1f), new(-0.05f, 1f) };
    private static readonly Vector2[] DownTriangle = { new(-0.05f, 0f), new(1.05f, 0f), new(0.5f, 0.95f) };
    private static readonly Vector2[] Check = { new(0.08f, 0.55f), new(0.38f, 0.88f), new(0.95f, 0.12f) };
    private static readonly Vector2[] CrossA = { new(0.1f, 0.1f), new(0.9f, 0.9f) };
    private static readonly Vector2[] CrossB = { new(0.9f, 0.1f), new(0.1f, 0.9f) };

    private static ReadOnlySpan<Vector2> Circle(Scratch s)
    {
        const int n = 28;
        for (int i = 0; i < n; i++)
        {
            // The last point stops one step short of the first; the loop stroke and FillAround
            // close the gap themselves.
            float a = i * 2f * MathF.PI / n;
            s.Outline[i] = new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
        }
        return s.Outline.AsSpan(0, n);
    }

    private static ReadOnlySpan<Vector2> Star(Scratch s)
    {
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up with y down, and steps 36 degrees. Even points
            // are tips at radius 0.62, odd ones inner corners at 0.25. The centre at 0.58 puts the
            // top tip at -0.04 and the lower tips near 1.08.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.62f : 0.25f;
            s.Outline[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.58f + r * MathF.Sin(a));
        }
        return s.Outline.AsSpan(0, 10);
    }

    private static ReadOnlySpan<Vector2> Heart(Scratch s)
    {
        const int n = 40;
        for (int i = 0; i < n; i++)
        {
            float t = i * 2f * MathF.PI / n;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            // x runs from -16 to 16, so dividing by 32 fills the box width. y is subtracted
            // because the curve points up: the notch (y = 5) lands near 0.25 and the bottom tip (y
            // = -17) near 0.99.
            s.Outline[i] = new Vector2(0.5f + x / 32f, 0.42f - y / 30f);
        }
        return s.Outline.AsSpan(0, n);
    }

    private static void Fill(Affine2 map, RayColor color, ReadOnlySpan<Vector2> convex)
    {
        var a = map.Apply(convex[0]);
        for (int i = 1; i + 1 < convex.Length; i++) Painter.Triangle(a, map.Apply(convex[i]), map.Apply(convex[i + 1]), color);
    }

    /// <summary>A shape that every point of its outline can see from <paramref name="hub"/>.</summary>
    private static void FillAround(Affine2 map, RayColor color, Vector2 hub, ReadOnlySpan<Vector2> outline)
    {
        var h = map.Apply(hub);
        // The modulo joins the last point back to the first, closing the shape.
        for (int i = 0; i < outline.Length; i++)
            Painter.Triangle(h, map.Apply(outline[i]), map.Apply(outline[(i + 1) % outline.Length]), color);
    }

    private static void Stroke(Scratch s, Affine2 map, RayColor color, ReadOnlySpan<Vector2> path, float widthPixels, bool loop)
    {
        s.Screen.Clear();
        foreach (var p in path) s.Screen.Add(map.Apply(p));
        // Tessellate appends, so without this the second bar of a cross would draw the first one
        // again.
        s.Triangles.Clear();
        // The span looks straight into the Screen list, which must not grow during the call; the
        // results go to a separate list. The half width is at least 0.5, so small text keeps
        // strokes one pixel wide.
        s.Lines.Tessellate(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Screen), MathF.Max(0.5f, widthPixels * 0.5f), loop, s.Triangles);
        Painter.Triangles(s.Triangles, color);
    }
}

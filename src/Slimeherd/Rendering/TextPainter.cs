/*
 * Paints one cached text entry as quads, in up to nine passes: Draw lays eight shifted copies in a
 * dark colour when an outline is wanted, then the text itself on top. DrawPass walks the layout's
 * lines and runs with a pen and hands each run to DrawGlyphs or DrawSprite. Positions stay in text
 * units, y down, until the frame maps a quad's corners. A Painter batch on the font atlas stays
 * open through a pass, so code that needs another texture must end that batch and open the atlas
 * again before it returns.
 */
using System.Numerics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using RayColor = Raylib_cs.Color;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// Draws laid-out rich text through a text frame (an affine map whose y axis points down the lines):
/// glyphs from the font atlas, symbols as shapes, inline sprites, and an optional dark outline.
/// </summary>
public sealed class TextPainter
{
    /// <summary>How far the outline reaches beyond the letters, as a fraction of the line height.</summary>
    private const float OutlineReach = 0.06f;
    /// <summary>
    /// Each direction has a length of about 1, the diagonals because 0.7071 squared twice makes 1,
    /// so the eight copies lie equally far from the letters.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };
    private static readonly RayColor OutlineColor = new(24, 16, 36, 220);

    private readonly FontFace font;
    private readonly TextureCache textures;
    private readonly SymbolGlyphs.Scratch scratch = new();

    public TextPainter(FontFace font, TextureCache textures)
    {
        this.font = font;
        this.textures = textures;
    }

    /// <summary>
    /// Draws <paramref name="entry"/> aligned in a box of <paramref name="box"/> text units whose top
    /// left is the frame's origin; a box of size zero aligns the text around the origin.
    /// </summary>
    public void Draw(RichTextCache.Entry entry, Affine2 frame, Vector2 box, TextAlignment alignment, float alpha, bool outline, IReadOnlyList<Sprite> sprites)
    {
        if (alpha <= 0f || entry.Runs.Count == 0) return;
        if (outline)
        {
            // The outline fades with the text: at alpha 0.5 its 220 becomes 110. Without the
            // clamp, an alpha above 1 could give a number too large for a byte.
            var color = new RayColor(OutlineColor.R, OutlineColor.G, OutlineColor.B, (byte)(OutlineColor.A * Math.Clamp(alpha, 0f, 1f)));
            // The dark copies go first so that the coloured pass covers their middles. They get no
            // sprites, so inline pictures have no outline.
            foreach (var direction in OutlineDirections)
                DrawPass(entry, frame, box, alignment, alpha, color, direction * OutlineReach, sprites: null);
        }
        DrawPass(entry, frame, box, alignment, alpha, null, Vector2.Zero, sprites);
    }

    /// <summary>One pass over every run: in the runs' colours, or all in <paramref name="solid"/> shifted by <paramref name="shift"/> line heights.</summary>
    private void DrawPass(RichTextCache.Entry entry, Affine2 frame, Vector2 box, TextAlignment alignment, float alpha,
        RayColor? solid, Vector2 shift, IReadOnlyList<Sprite>? sprites)
    {
        var layout = entry.Layout;
        var runs = entry.Runs;
        // With a box of height zero this is 0, minus half the block's height or minus all of it: a
        // centred block 40 tall starts at -20.
        float y = TextLayout.BlockTop(alignment, box.Y, layout.Height);
        Painter.Begin(font.Atlas.Id);
        foreach (var line in layout.Lines)
        {
            float x = TextLayout.LineStart(alignment, box.X, line.Width);
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                float top = y + line.Baseline - font.AscentRatio * run.Size;
                // The shift grows with the run's own size: 1.2 units at size 20, 0.6 at size 10.
                var pen = new Vector2(x, top) + shift * run.Size;
                if (run.IsSprite)
                {
                    if (sprites != null) DrawSprite(run, pen, frame, alpha, sprites);
                }
                else if (!run.LineBreak)
                {
                    var color = solid ?? ColorBytes.From(run.Color, alpha);
                    DrawGlyphs(run.Text, run.Size, pen, frame, color);
                }
                // DrawGlyphs moves only its own copy of the pen, so the step to the next run comes
                // from the layout. It is taken even when a sprite was not drawn, which keeps the
                // outline passes in step with the last one.
                x += layout.RunWidths[r];
            }
            y += line.Height;
        }
        Painter.End();
    }

    private void DrawGlyphs(string text, float size, Vector2 pen, Affine2 frame, RayColor color)
    {
        // Runes, not chars, so a character stored as a surrogate pair is looked up once as one
        // code point.
        foreach (var rune in text.AsSpan().EnumerateRunes())
        {
            int cp = rune.Value;
            if (font.TryGetGlyph(cp, size, out var offset, out var extent, out var uv0, out var uv1))
            {
                if (cp != ' ') GlyphQuad(frame, pen + offset, extent, uv0, uv1, color);
            }
            else
            {
                // A code point with no glyph in the atlas is drawn as a shape on the white
                // texture. The atlas batch is reopened because the next glyph and DrawPass both
                // count on it.
                Painter.End();
                Painter.Begin(Painter.WhiteTexture);
                SymbolGlyphs.Draw(cp, pen, size, font.AscentRatio, frame, color, scratch);
                Painter.End();
                Painter.Begin(font.Atlas.Id);
            }
            pen.X += font.Advance(cp, size);
        }
    }

    private void DrawSprite(RichTextRun run, Vector2 pen, Affine2 frame, float alpha, IReadOnlyList<Sprite> sprites)
    {
        // SpriteWidth returns 0 for the same indices, so a missing picture leaves no gap either.
        if (run.SpriteIndex >= sprites.Count) return;
        var sprite = sprites[run.SpriteIndex];
        float width = TextLayout.SpriteWidth(run, sprites);
        // The pen is at the run's top. At size 20 and ascent ratio 0.8 the baseline is 16 below it
        // and the sprite's bottom 19 below, so its top is 1 above the pen.
        float bottom = pen.Y + font.AscentRatio * run.Size + TextLayout.SpriteDescent * run.Size;
        var topLeft = new Vector2(pen.X, bottom - run.Size);
        var gpu = textures.Get(sprite.Texture);
        var rect = sprite.Rect;
        var uv0 = new Vector2((float)rect.X / gpu.Width, (float)rect.Y / gpu.Height);
        var uv1 = new Vector2((float)(rect.X + rect.Width) / gpu.Width, (float)(rect.Y + rect.Height) / gpu.Height);
        Painter.End();
        Painter.Begin(gpu.Id);
        // White keeps the picture's own colours; only the text's alpha reaches it, not the run's
        // colour.
        GlyphQuad(frame, topLeft, new Vector2(width, run.Size), uv0, uv1, new RayColor((byte)255, (byte)255, (byte)255, (byte)(255 * Math.Clamp(alpha, 0f, 1f))));
        Painter.End();
        Painter.Begin(font.Atlas.Id);
    }

    /// <summary>
    /// Maps each corner by itself, so a frame that turns or scales the text carries the quad with
    /// it. Corners and texture coordinates must keep the same order: top left, bottom left, bottom
    /// right, top right.
    /// </summary>
    private static void GlyphQuad(Affine2 frame, Vector2 topLeft, Vector2 extent, Vector2 uv0, Vector2 uv1, RayColor color)
    {
        var a = frame.Apply(topLeft);
        var b = frame.Apply(topLeft + new Vector2(0f, extent.Y));
        var c = frame.Apply(topLeft + extent);
        var d = frame.Apply(topLeft + new Vector2(extent.X, 0f));
        Painter.Quad(a, b, c, d, uv0, new Vector2(uv0.X, uv1.Y), uv1, new Vector2(uv1.X, uv0.Y), color);
    }
}

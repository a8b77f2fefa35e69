using System.Numerics;
using System.Text;
using Raylib_cs;
using Slimeherd.Engine.Core;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// The game's font: a 96 px glyph atlas with mipmaps and trilinear filtering (sharp from small labels
/// to big titles), a quick codepoint lookup, and the symbols the font lacks drawn as shapes. A font
/// file that is missing or unreadable falls back to Raylib's built-in font.
/// </summary>
public sealed class FontFace : IGlyphMetrics, IDisposable
{
    public const int AtlasSize = 96;

    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly bool ownsFont;
    private readonly int fallbackGlyph;
    private Font font;

    private FontFace(Font font, bool ownsFont)
    {
        this.font = font;
        this.ownsFont = ownsFont;
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++) glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        }
        fallbackGlyph = glyphIndex.TryGetValue('?', out var q) ? q : 0;
        SpacingRatio = ownsFont ? 0f : 0.1f; // Raylib's own font is drawn with a pixel gap between letters
        AscentRatio = MeasureAscentRatio();
    }

    public float AscentRatio { get; }

    /// <summary>The gap between letters as a fraction of the line height.</summary>
    public float SpacingRatio { get; }

    public Texture2D Atlas => font.Texture;

    /// <summary>The Raylib font itself, for text drawn outside the game's canvases.</summary>
    public Font RaylibFont => font;

    public float BaseSize => font.BaseSize;

    public bool IsFallback => !ownsFont;

    /// <summary>Every codepoint the atlas holds: ASCII, Latin-1, Latin Extended-A, Cyrillic and common punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0xFF);
        AddRange(list, 0x100, 0x17F);
        AddRange(list, 0x400, 0x45F);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        return list.ToArray();
    }

    public static FontFace Load(string path, GameLog log)
    {
        if (!File.Exists(path))
        {
            log.Error($"font '{path}' not found; using the built-in font");
            return new FontFace(Raylib.GetFontDefault(), ownsFont: false);
        }
        var codepoints = Codepoints();
        // A few accented capitals reach above the atlas size; Raylib warns about each, harmlessly.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var loaded = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == 0 || loaded.GlyphCount == 0)
        {
            log.Error($"font '{path}' could not be read; using the built-in font");
            return new FontFace(Raylib.GetFontDefault(), ownsFont: false);
        }
        Raylib.GenTextureMipmaps(ref loaded.Texture);
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        return new FontFace(loaded, ownsFont: true);
    }

    public bool HasGlyph(int codepoint) => glyphIndex.ContainsKey(codepoint);

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at line height <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!glyphIndex.TryGetValue(codepoint, out int index))
        {
            if (SymbolGlyphs.Has(codepoint)) return SymbolGlyphs.Advance * size;
            index = fallbackGlyph;
        }
        return GlyphAdvance(index) * size / font.BaseSize + SpacingRatio * size;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += Advance(rune.Value, size);
        return width > 0f ? width - SpacingRatio * size : 0f;
    }

    /// <summary>
    /// The glyph's quad in line units from the pen (top of the line box), and its rectangle in the
    /// atlas as texture coordinates. False when the font has no glyph for it.
    /// </summary>
    public unsafe bool TryGetGlyph(int codepoint, float size, out Vector2 offset, out Vector2 extent, out Vector2 uvMin, out Vector2 uvMax)
    {
        if (!glyphIndex.TryGetValue(codepoint, out int index))
        {
            if (SymbolGlyphs.Has(codepoint))
            {
                offset = extent = uvMin = uvMax = default;
                return false;
            }
            index = fallbackGlyph;
        }
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        float pad = font.GlyphPadding;
        float scale = size / font.BaseSize;
        offset = new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad) * scale;
        extent = new Vector2(rec.Width + 2f * pad, rec.Height + 2f * pad) * scale;
        float w = font.Texture.Width, h = font.Texture.Height;
        uvMin = new Vector2((rec.X - pad) / w, (rec.Y - pad) / h);
        uvMax = new Vector2((rec.X + rec.Width + pad) / w, (rec.Y + rec.Height + pad) / h);
        return true;
    }

    public void Dispose()
    {
        if (ownsFont && font.Texture.Id != 0) Raylib.UnloadFont(font);
        font = default;
    }

    private unsafe float GlyphAdvance(int index)
    {
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    /// <summary>The bottom of a capital H is the baseline.</summary>
    private unsafe float MeasureAscentRatio()
    {
        if (!glyphIndex.TryGetValue('H', out int h) || font.BaseSize <= 0) return 0.8f;
        float baseline = font.Glyphs[h].OffsetY + font.Recs[h].Height;
        return Math.Clamp(baseline / font.BaseSize, 0.5f, 1f);
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (int c = first; c <= last; c++) list.Add(c);
    }
}

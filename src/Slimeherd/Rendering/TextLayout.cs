using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// Lays rich-text runs out in lines, in a frame whose y axis points down from the block's top:
/// a line is as tall as its largest run, runs share the line's baseline, and inline sprites are as
/// tall as their run and as wide as their picture's shape. The lists are reused between calls.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Inline sprites sit a little below the baseline, like letters with descenders.</summary>
    public const float SpriteDescent = 0.15f;

    private readonly List<TextLine> lines = new();
    private readonly List<float> runWidths = new();

    public ReadOnlyListView<TextLine> Lines => new(lines);

    /// <summary>The width of each run, by run index.</summary>
    public IReadOnlyList<float> RunWidths => runWidths;

    public float Width { get; private set; }

    public float Height { get; private set; }

    public void Build(IReadOnlyList<RichTextRun> runs, IGlyphMetrics metrics, IReadOnlyList<Sprite> sprites, float baseSize)
    {
        lines.Clear();
        runWidths.Clear();
        Width = 0f;
        Height = 0f;
        int first = 0;
        float width = 0f, tallest = 0f;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            float w = run.LineBreak ? 0f : run.IsSprite ? SpriteWidth(run, sprites) : metrics.MeasureWidth(run.Text, run.Size);
            runWidths.Add(w);
            tallest = MathF.Max(tallest, run.Size);
            if (run.LineBreak)
            {
                EndLine(first, i - first, width, tallest, metrics);
                first = i + 1;
                width = 0f;
                tallest = 0f;
                continue;
            }
            width += w;
        }
        if (tallest == 0f) tallest = baseSize;
        EndLine(first, runs.Count - first, width, tallest, metrics);
    }

    /// <summary>The scale (at most 1) at which a block <paramref name="width"/> wide fits a box <paramref name="boxWidth"/> wide.</summary>
    public static float FitScale(float width, float boxWidth) => width > boxWidth && boxWidth > 0f ? boxWidth / width : 1f;

    /// <summary>Where a line starts across a box of <paramref name="boxWidth"/>.</summary>
    public static float LineStart(TextAlignment alignment, float boxWidth, float lineWidth) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => boxWidth - lineWidth,
        _ => (boxWidth - lineWidth) * 0.5f,
    };

    /// <summary>Where the block starts down a box of <paramref name="boxHeight"/>.</summary>
    public static float BlockTop(TextAlignment alignment, float boxHeight, float blockHeight) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => boxHeight - blockHeight,
        _ => (boxHeight - blockHeight) * 0.5f,
    };

    public static float SpriteWidth(RichTextRun run, IReadOnlyList<Sprite> sprites)
    {
        if (run.SpriteIndex >= sprites.Count) return 0f;
        var rect = sprites[run.SpriteIndex].Rect;
        return rect.Height > 0 ? run.Size * rect.Width / rect.Height : 0f;
    }

    private void EndLine(int first, int count, float width, float height, IGlyphMetrics metrics)
    {
        lines.Add(new TextLine(first, count, width, height, height * metrics.AscentRatio));
        Width = MathF.Max(Width, width);
        Height += height;
    }
}

namespace Slimeherd.Desktop.Rendering;

/// <summary>How wide text is in a font, so it can be laid out before it is drawn.</summary>
public interface IGlyphMetrics
{
    /// <summary>Where the baseline sits below the top of a line, as a fraction of the line height.</summary>
    float AscentRatio { get; }

    /// <summary>The width of <paramref name="text"/> at a line height of <paramref name="size"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float size);
}

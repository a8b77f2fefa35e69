/*
 * Checks the arithmetic of TextLayout: Build groups runs into lines and measures them, while
 * LineStart, BlockTop and FitScale place and shrink the result in a box. A made-up font with fixed
 * proportions stands in for a real one, so each expected width, height and baseline can be worked
 * out by hand.
 */
using Slimeherd.Desktop.Rendering;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;

namespace Slimeherd.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character is half a line height wide; the baseline is 80% down the line.</summary>
    private sealed class HalfWidthFont : IGlyphMetrics
    {
        public float AscentRatio => 0.8f;

        /// <summary>
        /// Four characters at size 20 measure 4 * 20 * 0.5 = 40.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
    }

    private static readonly Sprite[] NoSprites = Array.Empty<Sprite>();

    private static RichTextRun Run(string text, float size) => new(text, size, Color.White);

    /// <summary>
    /// A break is a run with empty text and the LineBreak flag, so it takes up an index in the run
    /// list.
    /// </summary>
    private static RichTextRun Break(float size) => new("", size, Color.White, LineBreak: true);

    [Fact]
    public void Runs_of_different_sizes_share_the_line_and_its_baseline()
    {
        var layout = new TextLayout();
        layout.Build(new[] { Run("Score ", 40), Run("123", 80) }, new HalfWidthFont(), NoSprites, 40);

        var line = Assert.Single(layout.Lines);
        Assert.Equal(6 * 20 + 3 * 40, line.Width);
        Assert.Equal(80, line.Height);
        // The tallest run sets the line: 80 * 0.8 = 64, and the smaller run sits on that same
        // baseline.
        Assert.Equal(64, line.Baseline);
        Assert.Equal(new[] { 120f, 120f }, layout.RunWidths);
    }

    [Fact]
    public void Line_breaks_start_new_lines_and_the_block_adds_their_heights()
    {
        var layout = new TextLayout();
        layout.Build(new[] { Run("abcd", 20), Break(20), Run("ab", 50), Break(50) }, new HalfWidthFont(), NoSprites, 30);

        Assert.Equal(3, layout.Lines.Count);
        Assert.Equal((0, 1, 40f, 20f), (layout.Lines[0].FirstRun, layout.Lines[0].RunCount, layout.Lines[0].Width, layout.Lines[0].Height));
        // The second line starts at run 2, because run 1 is the break, which belongs to neither
        // line's count.
        Assert.Equal((2, 1, 50f, 50f), (layout.Lines[1].FirstRun, layout.Lines[1].RunCount, layout.Lines[1].Width, layout.Lines[1].Height));
        Assert.Equal(30f, layout.Lines[2].Height); // the empty last line takes the base size
        Assert.Equal(50f, layout.Width);
        // 20 + 50 + 30: the line opened by the trailing break adds its height although it holds no
        // run.
        Assert.Equal(100f, layout.Height);
    }

    [Fact]
    public void Inline_sprites_are_as_tall_as_their_run_and_keep_their_shape()
    {
        var wide = new Sprite(new Texture("wide", 200, 100));
        var layout = new TextLayout();
        layout.Build(new[] { Run("x", 30), new RichTextRun("", 30, Color.White, SpriteIndex: 0), new RichTextRun("", 30, Color.White, SpriteIndex: 5) },
            new HalfWidthFont(), new[] { wide }, 30);

        // The 200 x 100 picture at height 30 becomes 60 wide. Index 5 lies outside the list of one
        // sprite, so its width is 0 and nothing is thrown.
        Assert.Equal(new[] { 15f, 60f, 0f }, layout.RunWidths); // a missing sprite takes no room
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Top, 30f, 0f)]
    [InlineData(TextAlignment.TopRight, 60f, 0f)]
    [InlineData(TextAlignment.Left, 0f, 25f)]
    [InlineData(TextAlignment.Center, 30f, 25f)]
    [InlineData(TextAlignment.Right, 60f, 25f)]
    [InlineData(TextAlignment.BottomLeft, 0f, 50f)]
    [InlineData(TextAlignment.Bottom, 30f, 50f)]
    [InlineData(TextAlignment.BottomRight, 60f, 50f)]
    public void Alignment_places_lines_across_and_the_block_down_the_box(TextAlignment alignment, float x, float y)
    {
        // A 40 x 50 block in a 100 x 100 box.
        Assert.Equal(x, TextLayout.LineStart(alignment, 100f, 40f));
        // Centred, the spare room is halved: (100 - 40) / 2 = 30 across and (100 - 50) / 2 = 25
        // down.
        Assert.Equal(y, TextLayout.BlockTop(alignment, 100f, 50f));
    }

    [Theory]
    [InlineData(400f, 200f, 0.5f)]
    [InlineData(400f, 500f, 1f)] // never larger
    [InlineData(400f, 0f, 1f)] // no box to fit
    public void A_line_too_wide_for_its_box_shrinks_just_enough(float width, float box, float scale)
    {
        // 200 / 400 gives 0.5. A box of 500 would give 1.25, which is held at 1, and a box of 0
        // leaves the scale at 1.
        Assert.Equal(scale, TextLayout.FitScale(width, box));
    }
}

using System.Runtime.CompilerServices;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// The parsed runs and layout of each text on screen, kept until its text, size, colour or sprites
/// change, so unchanged texts cost nothing to prepare each frame. Entries go with their owners.
/// </summary>
public sealed class RichTextCache
{
    public sealed class Entry
    {
        internal string Text = "";
        internal float Size = float.NaN;
        internal Color Color;
        internal bool Rich;
        internal IReadOnlyList<Sprite>? Sprites;

        public List<RichTextRun> Runs { get; internal set; } = new();

        public TextLayout Layout { get; } = new();
    }

    private readonly ConditionalWeakTable<object, Entry> entries = new();
    private readonly IGlyphMetrics metrics;

    public RichTextCache(IGlyphMetrics metrics) => this.metrics = metrics;

    /// <summary>
    /// The runs and layout of <paramref name="text"/> for <paramref name="owner"/>. Run colours are
    /// opaque; the caller applies the owner's alpha, so fading also fades colour-tagged words.
    /// </summary>
    public Entry Get(object owner, string text, float size, Color color, bool rich, IReadOnlyList<Sprite> sprites)
    {
        var entry = entries.GetOrCreateValue(owner);
        var opaque = color.WithAlpha(1f);
        if (string.Equals(entry.Text, text, StringComparison.Ordinal) && entry.Size == size && entry.Color == opaque && entry.Rich == rich && ReferenceEquals(entry.Sprites, sprites))
            return entry;
        entry.Text = text;
        entry.Size = size;
        entry.Color = opaque;
        entry.Rich = rich;
        entry.Sprites = sprites;
        entry.Runs = RichText.Parse(text, size, opaque, rich);
        entry.Layout.Build(entry.Runs, metrics, sprites, size);
        return entry;
    }
}

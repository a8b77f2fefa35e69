using Slimeherd.Engine.Rendering;

namespace Slimeherd.Engine.UI;

/// <summary>Text on a canvas, with the tags &lt;size=N&gt;, &lt;color=...&gt; and &lt;sprite=N&gt;.</summary>
public sealed class UIText : UIGraphic
{
    public string Text { get; set; } = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool RichText { get; set; } = true;

    /// <summary>A dark edge around the letters so they read on any background.</summary>
    public bool Outline { get; set; }

    /// <summary>A text wider than its box is drawn smaller, just enough to fit (never larger than its size).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The pictures that &lt;sprite=N&gt; draws, by index.</summary>
    public Sprite[] SpriteSet { get; set; } = Array.Empty<Sprite>();

    public UIText()
    {
        RaycastTarget = false;
    }
}

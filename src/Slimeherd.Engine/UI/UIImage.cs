using Slimeherd.Engine.Rendering;

namespace Slimeherd.Engine.UI;

/// <summary>A picture or a plain coloured rectangle on a canvas.</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>The part of the sprite drawn, as fractions (x, y, width, height; (0, 0) bottom left).</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Corner radius in canvas units for plain rectangles (no sprite).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

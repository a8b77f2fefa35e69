using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>Something a canvas draws: an image or a text, with a colour.</summary>
public abstract class UIGraphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget { get; set; } = true;
}

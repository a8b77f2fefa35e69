/*
 * Holds sprite drawing state; Renderer handles registration and visibility.
 */
namespace Slimeherd.Engine.Rendering;

public sealed class SpriteRenderer : Renderer
{
    /// <summary>
    /// Null still counts as visible when collected.
    /// </summary>
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}

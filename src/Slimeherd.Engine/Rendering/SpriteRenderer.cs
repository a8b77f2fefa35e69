/*
 * Adds a sprite and two flip flags to Renderer; ResetToNew clears just these, since EngineReset
 * restores the inherited state.
 */
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

public sealed class SpriteRenderer : Renderer, IRenewable
{
    void IRenewable.ResetToNew()
    {
        Sprite = null;
        FlipX = false;
        FlipY = false;
    }

    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}

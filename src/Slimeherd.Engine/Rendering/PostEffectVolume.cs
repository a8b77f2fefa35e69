using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>
/// The screen-effect stack of a camera's picture. The renderer applies the profile of the active
/// volume to the world picture; the UI is drawn afterwards and stays sharp.
/// </summary>
public sealed class PostEffectVolume : Component
{
    public PostEffectProfile profile { get; set; } = new();

    /// <summary>0 switches the effects off, 1 applies them as set; the screen-effects option scales it.</summary>
    public float weight = 1f;

    internal override void EngineEnable() => Runtime.Render.AddVolume(this);

    internal override void EngineDisable() => Runtime.Render.RemoveVolume(this);

    internal override void EngineDestroy() => Runtime.Render.RemoveVolume(this);
}

namespace Slimeherd.Engine.Rendering;

/// <summary>Bends the picture like a lens: positive intensity bulges (barrel), negative pinches; about -100 to 100.</summary>
public sealed class LensDistortion : PostEffectSettings
{
    public readonly PostEffectParameter<float> intensity = new(0f);

    /// <summary>Zoom that keeps the bent picture filling the screen.</summary>
    public readonly PostEffectParameter<float> scale = new(1f);
}

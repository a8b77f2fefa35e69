namespace Slimeherd.Engine.Rendering;

/// <summary>Colour fringes toward the screen's edges; intensity 0 to 1.</summary>
public sealed class ChromaticAberration : PostEffectSettings
{
    public readonly PostEffectParameter<float> intensity = new(0f);
}

using System.Numerics;

namespace Slimeherd.Engine.Rendering;

/// <summary>
/// A screen effect of the game's own, drawn as one full-screen pass with the shader named
/// <see cref="ShaderName"/>; it names the values that pass receives.
/// </summary>
public abstract class CustomPostEffect : PostEffectSettings
{
    public abstract string ShaderName { get; }

    /// <summary>The float properties of the pass.</summary>
    public abstract void CollectFloats(List<(string Name, float Value)> into);

    /// <summary>The vector properties of the pass (x, y, z, w).</summary>
    public abstract void CollectVectors(List<(string Name, Vector4 Value)> into);
}

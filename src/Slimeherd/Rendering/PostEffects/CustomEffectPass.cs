using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Desktop.Rendering.PostEffects;

/// <summary>
/// Runs a game-defined screen effect (a <see cref="CustomPostEffect"/>) with the shader registered under
/// its shader name, passing the effect's float and vector properties as uniforms of the same names.
/// </summary>
public sealed class CustomEffectPass<T> : ShaderPass where T : CustomPostEffect
{
    private readonly PostEffectSource source;
    private readonly Func<T, bool> isVisible;
    private readonly List<(string Name, float Value)> floats = new();
    private readonly List<(string Name, Vector4 Value)> vectors = new();

    public CustomEffectPass(PostEffectSource source, string shaderName, string fragment, Func<T, bool> isVisible, GameLog log)
        : base(shaderName, fragment, log)
    {
        this.source = source;
        this.isVisible = isVisible;
    }

    protected override bool WantsToDraw() => source.Weight > 0f && source.Find<T>() is { } effect && isVisible(effect);

    protected override void SetUniforms(Vector2 size)
    {
        var effect = source.Find<T>()!;
        floats.Clear();
        vectors.Clear();
        effect.CollectFloats(floats);
        effect.CollectVectors(vectors);
        foreach (var (name, value) in floats) Set(name, value * source.Weight);
        foreach (var (name, value) in vectors) Set(name, value);
    }
}

/*
 * Hands the renderer the shader's name and its inputs: the amount as a float, the three channel
 * offsets as vectors. EffectCamera drives the amount and lets it decay to zero, where no channel
 * is shifted.
 */
using System.Numerics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>The game's colour-split screen effect: each colour channel is drawn shifted by its offset times the amount.</summary>
public sealed class ColorSplit : CustomPostEffect
{
    public const string Shader = "Hidden/Custom/ColorSplit";

    public readonly PostEffectParameter<float> amount = new(0f);
    public readonly PostEffectParameter<Vector2> redOffset = new(Vector2.Zero);
    public readonly PostEffectParameter<Vector2> greenOffset = new(Vector2.Zero);
    public readonly PostEffectParameter<Vector2> blueOffset = new(Vector2.Zero);

    public override string ShaderName => Shader;

    public override void CollectFloats(List<(string Name, float Value)> into) => into.Add(("_Amount", amount.value));

    /// <summary>
    /// Each offset is two-dimensional, so it fills X and Y and leaves Z and W at zero.
    /// </summary>
    public override void CollectVectors(List<(string Name, Vector4 Value)> into)
    {
        into.Add(("_RedOffset", new Vector4(redOffset.value, 0f, 0f)));
        into.Add(("_GreenOffset", new Vector4(greenOffset.value, 0f, 0f)));
        into.Add(("_BlueOffset", new Vector4(blueOffset.value, 0f, 0f)));
    }
}

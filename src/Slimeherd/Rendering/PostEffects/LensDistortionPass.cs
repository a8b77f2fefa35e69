using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Desktop.Rendering.PostEffects;

/// <summary>
/// Bends the picture like a lens. Positive intensity bulges the middle (barrel), negative pinches it;
/// the picture's corners stay in the corners, so the screen is always filled.
/// </summary>
public sealed class LensDistortionPass(PostEffectSource source, GameLog log)
    : ShaderPass("lens distortion", Fragment, log)
{
    /// <summary>Bend per point of intensity: 20, the arena's resting value, is a gentle 8 %.</summary>
    public const float StrengthPerIntensity = 0.004f;

    private const string Fragment = Head + """
        uniform float strength;
        void main()
        {
            vec2 d = fragTexCoord - vec2(0.5);
            float r2 = dot(d, d) * 2.0;              // 1 in the corners
            vec2 uv = vec2(0.5) + d * (1.0 - strength + strength * r2);
            finalColor = texture(texture0, clamp(uv, 0.0, 1.0)) * colDiffuse;
        }
        """;

    private float Strength => (source.Find<LensDistortion>()?.intensity.value ?? 0f) * source.Weight * StrengthPerIntensity;

    protected override bool WantsToDraw() => MathF.Abs(Strength) > 1e-4f;

    protected override void SetUniforms(Vector2 size) => Set("strength", Math.Clamp(Strength, -0.6f, 0.6f));
}

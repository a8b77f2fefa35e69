using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Desktop.Rendering.PostEffects;

/// <summary>Colour fringes that grow toward the edges: red pushed out, blue pulled in.</summary>
public sealed class ChromaticAberrationPass(PostEffectSource source, GameLog log)
    : ShaderPass("chromatic aberration", Fragment, log)
{
    /// <summary>Largest fringe, as a fraction of the picture, at intensity 1 in a corner.</summary>
    public const float MaxShift = 0.012f;

    private const string Fragment = Head + """
        uniform float shift;
        void main()
        {
            vec2 d = fragTexCoord - vec2(0.5);
            vec2 offset = d * dot(d, d) * 2.0 * shift;
            float r = texture(texture0, clamp(fragTexCoord + offset, 0.0, 1.0)).r;
            vec4 g = texture(texture0, fragTexCoord);
            float b = texture(texture0, clamp(fragTexCoord - offset, 0.0, 1.0)).b;
            finalColor = vec4(r, g.g, b, g.a) * colDiffuse;
        }
        """;

    private float Intensity => (source.Find<ChromaticAberration>()?.intensity.value ?? 0f) * source.Weight;

    protected override bool WantsToDraw() => Intensity > 1e-3f;

    protected override void SetUniforms(Vector2 size) => Set("shift", Math.Clamp(Intensity, 0f, 2f) * MaxShift * 2f);
}

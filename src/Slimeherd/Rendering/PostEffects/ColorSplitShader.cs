namespace Slimeherd.Desktop.Rendering.PostEffects;

/// <summary>
/// "Hidden/Custom/ColorSplit": each colour channel is sampled at its own offset times the amount times
/// 1.5 picture heights, so with offsets of about 1 a jolt (amounts up to about 0.01) tears the picture into
/// coloured copies a few pixels apart that close up as it fades.
/// </summary>
public static class ColorSplitShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Amount;
        uniform vec4 _RedOffset;
        uniform vec4 _GreenOffset;
        uniform vec4 _BlueOffset;
        out vec4 finalColor;
        vec2 at(vec4 offset)
        {
            vec2 aspect = vec2(textureSize(texture0, 0).y / float(textureSize(texture0, 0).x), 1.0);
            return clamp(fragTexCoord + offset.xy * aspect * _Amount * 1.5, 0.0, 1.0);
        }
        void main()
        {
            float r = texture(texture0, at(_RedOffset)).r;
            float g = texture(texture0, at(_GreenOffset)).g;
            float b = texture(texture0, at(_BlueOffset)).b;
            finalColor = vec4(r, g, b, texture(texture0, fragTexCoord).a) * colDiffuse;
        }
        """;
}

using System.Numerics;
using Raylib_cs;
using Slimeherd.Engine.Core;

namespace Slimeherd.Desktop.Rendering.PostEffects;

/// <summary>
/// A full-screen pass drawn with one fragment shader. A shader that fails to compile is logged once
/// and the pass stays off, so the game still draws, only without that effect.
/// </summary>
public abstract class ShaderPass : IPostEffectPass, IDisposable
{
    /// <summary>The shared head of every pass: the inputs raylib gives a fragment shader.</summary>
    protected const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private Shader shader;
    private bool valid;

    protected ShaderPass(string name, string fragmentSource, GameLog log)
    {
        Name = name;
        shader = Raylib.LoadShaderFromMemory(null, fragmentSource);
        valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!valid) log.Error($"the screen effect '{name}' could not be compiled; it is left out");
    }

    public string Name { get; }

    public bool IsActive => valid && WantsToDraw();

    /// <summary>Whether this frame's settings change the picture at all.</summary>
    protected abstract bool WantsToDraw();

    /// <summary>Sets the pass's uniforms for this frame.</summary>
    protected abstract void SetUniforms(Vector2 size);

    public void Draw(Texture2D source, Rectangle destination)
    {
        SetUniforms(new Vector2(source.Width, source.Height));
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(source, PostEffectStack.Flipped(source), destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    protected void Set(string uniform, float value) =>
        Raylib.SetShaderValue(shader, Location(uniform), value, ShaderUniformDataType.Float);

    protected void Set(string uniform, Vector2 value) =>
        Raylib.SetShaderValue(shader, Location(uniform), value, ShaderUniformDataType.Vec2);

    protected void Set(string uniform, Vector4 value) =>
        Raylib.SetShaderValue(shader, Location(uniform), value, ShaderUniformDataType.Vec4);

    private int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int location))
        {
            location = Raylib.GetShaderLocation(shader, uniform);
            locations[uniform] = location;
        }
        return location;
    }

    public void Dispose()
    {
        if (shader.Id != 0 && valid) Raylib.UnloadShader(shader);
        shader = default;
        valid = false;
    }
}

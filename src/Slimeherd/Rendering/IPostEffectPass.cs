using Raylib_cs;

namespace Slimeherd.Desktop.Rendering;

/// <summary>A full-screen effect run on the picture of the world (chromatic aberration, lens distortion, ...).</summary>
public interface IPostEffectPass
{
    /// <summary>False when the pass would leave the picture as it is this frame; it is skipped then.</summary>
    bool IsActive { get; }

    /// <summary>
    /// Draws <paramref name="source"/> (stored upside down, as render textures are) into the current
    /// target over <paramref name="destination"/>, with the pass's shader.
    /// </summary>
    void Draw(Texture2D source, Rectangle destination);
}

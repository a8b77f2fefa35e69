using System.Numerics;
using Raylib_cs;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// The world is drawn into an off-screen picture first, then through the active post-effect passes
/// onto the screen; the UI is drawn afterwards straight onto the screen, so it stays sharp.
/// Render textures have no multisampling, so the world picture is drawn at twice the screen's size
/// and filtered down, which smooths its edges as well.
/// </summary>
public sealed class PostEffectStack : IDisposable
{
    /// <summary>Above this many screen pixels the world is drawn at screen size (4K and up).</summary>
    private const long MaxSupersampledScreenPixels = 2560L * 1600L;

    private RenderTexture2D scene;
    private RenderTexture2D spare;
    private readonly List<IPostEffectPass> active = new();

    public List<IPostEffectPass> Passes { get; } = new();

    /// <summary>Pixels of the world picture per screen pixel along each axis (1 or 2).</summary>
    public int Supersample { get; private set; } = 1;

    public int Width => scene.Texture.Width;

    public int Height => scene.Texture.Height;

    /// <summary>Starts drawing the world into the off-screen picture for a screen of this size.</summary>
    public void BeginScene(int screenWidth, int screenHeight)
    {
        Supersample = (long)screenWidth * screenHeight <= MaxSupersampledScreenPixels ? 2 : 1;
        Ensure(ref scene, screenWidth * Supersample, screenHeight * Supersample);
        Raylib.BeginTextureMode(scene);
    }

    public void EndScene() => Raylib.EndTextureMode();

    /// <summary>Puts the world picture on the screen through every active pass.</summary>
    public void Present(int screenWidth, int screenHeight)
    {
        active.Clear();
        foreach (var pass in Passes)
            if (pass.IsActive) active.Add(pass);
        var source = scene;
        for (int i = 0; i < active.Count - 1; i++)
        {
            Ensure(ref spare, scene.Texture.Width, scene.Texture.Height);
            var target = source.Id == scene.Id ? spare : scene;
            Raylib.BeginTextureMode(target);
            active[i].Draw(source.Texture, new Rectangle(0, 0, target.Texture.Width, target.Texture.Height));
            Raylib.EndTextureMode();
            source = target;
        }
        var screen = new Rectangle(0, 0, screenWidth, screenHeight);
        // The picture is opaque; blending would let its alpha (lowered by translucent shapes) show the screen through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (active.Count > 0) active[^1].Draw(source.Texture, screen);
        else Raylib.DrawTexturePro(source.Texture, Flipped(source.Texture), screen, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The source rectangle that draws a render texture the right way up.</summary>
    public static Rectangle Flipped(Texture2D texture) => new(0, 0, texture.Width, -texture.Height);

    public void Dispose()
    {
        Unload(ref scene);
        Unload(ref spare);
    }

    private static void Ensure(ref RenderTexture2D target, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        Unload(ref target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    private static void Unload(ref RenderTexture2D target)
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}

/*
 * Each frame is drawn in two stages: the world goes into the picture held by the post-effect
 * stack, which is then presented to the window, and the screen canvases are drawn over it
 * untouched by the effects. The constructor loads the font and hands one texture cache and one
 * text cache to both the world and UI passes. The effect passes share a single settings source,
 * which Draw refreshes from the runtime.
 */
using Raylib_cs;
using Slimeherd.Desktop.Rendering.PostEffects;
using Slimeherd.Engine.Core;
using Slimeherd.Game;
using Color = Raylib_cs.Color;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// Draws one frame from the engine's data: the world as the main camera sees it (into the
/// post-effect picture), then the screen-space UI on top. Call between BeginDrawing and EndDrawing.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly FontFace font;
    private readonly WorldPass world;
    private readonly UiPass ui;
    private readonly PostEffectSource effects = new();

    public FrameRenderer(string fontPath, GameLog log)
    {
        font = FontFace.Load(fontPath, log);
        var texts = new RichTextCache(font);
        var text = new TextPainter(font, textures);
        ui = new UiPass(textures, text, texts);
        world = new WorldPass(textures, text, texts, ui);
        PostEffects.Passes.Add(new LensDistortionPass(effects, log));
        PostEffects.Passes.Add(new ChromaticAberrationPass(effects, log));
        // The sign of the amount is dropped, so -0.01 counts as a visible split while 0.000005
        // does not.
        PostEffects.Passes.Add(new CustomEffectPass<ColorSplit>(effects, ColorSplit.Shader, ColorSplitShader.Fragment,
            split => MathF.Abs(split.amount.value) > 1e-5f, log));
    }

    public PostEffectStack PostEffects { get; } = new();

    public FontFace Font => font;

    public void Draw(Runtime runtime, int width, int height)
    {
        // The passes hold this same object from construction, so the volume must be set before
        // Present runs them.
        effects.Volume = runtime.Render.ActiveVolume;
        DrawWorld(runtime, width, height);
        Raylib.ClearBackground(Color.Black);
        PostEffects.Present(width, height);
        StopCulling();
        try
        {
            ui.DrawScreenCanvases(runtime.Render, height);
        }
        finally
        {
            RestoreCulling();
        }
        textures.EndFrame();
    }

    private void DrawWorld(Runtime runtime, int width, int height)
    {
        var camera = runtime.Render.MainCamera;
        PostEffects.BeginScene(width, height);
        Raylib.ClearBackground(camera != null ? ColorBytes.Opaque(camera.BackgroundColor) : Color.Black);
        if (camera != null)
        {
            var view = WorldView.Of(camera, PostEffects.Width, PostEffects.Height, runtime.Render.Interpolation);
            StopCulling();
            try
            {
                // The pointer is scaled from window to picture: at x = 100 in a 1920 wide window,
                // a 960 wide picture gets 50. A null pointer stays null.
                world.Draw(runtime.Render, view, PicturePixel(runtime.Render.Interpolation.LivePointer, width, height, view));
            }
            finally
            {
                // Comes before EndScene so the last batched world shapes are drawn while the scene
                // is still open; the finally closes it even if drawing throws.
                RestoreCulling();
                PostEffects.EndScene();
            }
            return;
        }
        PostEffects.EndScene();
    }

    /// <summary>A window pixel as a pixel of the world picture, which may be made at another size.</summary>
    private static System.Numerics.Vector2? PicturePixel(System.Numerics.Vector2? windowPixel, int width, int height, WorldView view) =>
        windowPixel is { } p ? new System.Numerics.Vector2(p.X * view.Width / width, p.Y * view.Height / height) : null;

    /// <summary>Shapes come in either winding (and the y flip reverses them), so none may be culled.</summary>
    private static void StopCulling()
    {
        // Culling applies when a batch is drawn, not when shapes are queued, so whatever is
        // pending must go out under the old setting first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    private static void RestoreCulling()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var pass in PostEffects.Passes)
            if (pass is IDisposable disposable) disposable.Dispose();
        PostEffects.Dispose();
        textures.Dispose();
        font.Dispose();
    }
}

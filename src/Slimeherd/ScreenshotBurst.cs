using Raylib_cs;
using Slimeherd.Engine.Core;

namespace Slimeherd.Desktop;

/// <summary>
/// <c>--burst N</c>: the last N frames drawn before an unattended run ends, kept in memory as they are drawn
/// and written at the end as FILE-1.png (the earliest) to FILE-N.png (the frame of the screenshot), so
/// consecutive frames can be looked at side by side. Reading a frame back costs little; only the last few
/// ticks are read at all.
/// </summary>
public sealed class ScreenshotBurst
{
    private readonly string basePath;
    private readonly int count;
    private readonly Queue<(byte[] Pixels, int Width, int Height)> frames = new();

    public ScreenshotBurst(string screenshotPath, int count)
    {
        basePath = Path.ChangeExtension(screenshotPath, null);
        this.count = count;
    }

    /// <summary>Keeps the frame drawn so far (call before EndDrawing) when the run is within <see cref="count"/> ticks of its end.</summary>
    public unsafe void Offer(int ticksLeft)
    {
        if (ticksLeft >= count) return;
        Rlgl.DrawRenderBatchActive();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var copy = frames.Count == count ? frames.Dequeue().Pixels : null;
            if (copy == null || copy.Length != width * height * 4) copy = new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, copy.Length).CopyTo(copy);
            frames.Enqueue((copy, width, height));
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    /// <summary>Writes the frames kept; says which were written, or why one was not.</summary>
    public unsafe void Write(GameLog log)
    {
        int n = 0;
        foreach (var (pixels, width, height) in frames)
        {
            string path = $"{basePath}-{++n}.png";
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, path))
                {
                    log.Error($"burst frame '{path}' could not be written");
                    return;
                }
            }
        }
        if (n > 0) Console.WriteLine($"burst: {n} frames, {basePath}-1.png to {basePath}-{n}.png");
    }
}

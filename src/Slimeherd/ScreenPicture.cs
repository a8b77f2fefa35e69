using Raylib_cs;

namespace Slimeherd.Desktop;

/// <summary>
/// The pixels drawn so far this frame, read back from the framebuffer (call before EndDrawing) into memory
/// of our own, so they can be kept past the frame and written as a PNG later.
/// </summary>
/// <param name="Pixels">RGBA, four bytes a pixel, top row first.</param>
public sealed record ScreenPicture(byte[] Pixels, int Width, int Height)
{
    /// <summary>Reads the frame; <paramref name="reuse"/>'s memory is filled again when it has the frame's size.</summary>
    public static unsafe ScreenPicture Read(ScreenPicture? reuse = null)
    {
        Rlgl.DrawRenderBatchActive();
        // The render size is the framebuffer's, which stays right in fullscreen too.
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var copy = reuse?.Pixels.Length == width * height * 4 ? reuse.Pixels : new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, copy.Length).CopyTo(copy);
            return new ScreenPicture(copy, width, height);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    /// <summary>Writes the picture as a PNG; false when it could not be written.</summary>
    public unsafe bool Export(string path)
    {
        fixed (byte* data = Pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }
}

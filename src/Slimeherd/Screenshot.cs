using Raylib_cs;

namespace Slimeherd.Desktop;

/// <summary>
/// Saves what has been drawn so far this frame as a PNG (call before EndDrawing). With multisampling
/// on, the pixels read back are not the smoothed ones, so UI edges look a little harder than on screen.
/// </summary>
public static class Screenshot
{
    /// <summary>Returns null when saved, else what went wrong.</summary>
    public static unsafe string? Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        Rlgl.DrawRenderBatchActive();
        // The render size is the framebuffer's, which stays right in fullscreen too.
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, full) ? null : "the picture could not be written";
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }
}

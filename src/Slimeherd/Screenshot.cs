namespace Slimeherd.Desktop;

/// <summary>
/// Saves what has been drawn so far this frame as a PNG (call before EndDrawing). With multisampling
/// on, the pixels read back are not the smoothed ones, so UI edges look a little harder than on screen.
/// </summary>
public static class Screenshot
{
    /// <summary>Returns null when saved, else what went wrong. <paramref name="read"/>: this frame, when it was read back already.</summary>
    public static string? Save(string path, ScreenPicture? read = null)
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
        return (read ?? ScreenPicture.Read()).Export(full) ? null : "the picture could not be written";
    }
}

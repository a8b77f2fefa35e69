namespace Slimeherd.Engine.Services;

/// <summary>
/// Writes a file so that a reader only ever finds the old content or the new, whole: the bytes go to
/// a temporary file beside it, reach the disk, and then replace the file in one rename.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; throws IOException or UnauthorizedAccessException on failure.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file out of the way as "name.unreadable-N" (N the first free number); returns the new path.</summary>
    public static string SetAside(string path)
    {
        for (int n = 1; ; n++)
        {
            string aside = $"{path}.unreadable-{n}";
            if (File.Exists(aside)) continue;
            File.Move(path, aside);
            return aside;
        }
    }
}

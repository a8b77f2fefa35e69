namespace Slimeherd.Desktop;

/// <summary>Where the game keeps the player's settings, its log and the local leaderboard.</summary>
public static class DataFolder
{
    /// <summary>
    /// The platform's user data folder: <c>$XDG_DATA_HOME/slimeherd</c> (usually
    /// <c>~/.local/share/slimeherd</c>) on Linux, <c>%LOCALAPPDATA%\Slimeherd</c> on Windows,
    /// <c>~/Library/Application Support/Slimeherd</c> on macOS.
    /// </summary>
    public static string Default()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "data");
        return Path.Combine(root, OperatingSystem.IsLinux() ? "slimeherd" : "Slimeherd");
    }

    /// <summary>Makes the folder; returns null (and says why) when it cannot be made.</summary>
    public static string? TryCreate(string folder, out string? problem)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            problem = null;
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }
}

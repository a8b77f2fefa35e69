namespace Slimeherd.Leaderboard;

/// <summary>
/// The folder where replays wait for their verifying process, and which that process gets as its home and
/// temporary folder: made for this server alone (only its user may enter it) and deleted when it stops.
/// </summary>
internal sealed class VerifierFolder : IAsyncDisposable
{
    private VerifierFolder(string path) => Path = path;

    public string Path { get; }

    public static VerifierFolder Create()
    {
        // A new folder of the system's temporary folder, with a random name; on Unix it is made with mode 700.
        DirectoryInfo folder = Directory.CreateTempSubdirectory("slimeherd-verify-");
        return new VerifierFolder(folder.FullName);
    }

    public ValueTask DisposeAsync()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system to clear with its temporary files.
        }
        return ValueTask.CompletedTask;
    }
}

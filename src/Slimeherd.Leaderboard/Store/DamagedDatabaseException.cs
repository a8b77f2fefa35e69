namespace Slimeherd.Leaderboard;

/// <summary>The score file cannot be used: it is not a database, or its pages are damaged.</summary>
public sealed class DamagedDatabaseException(string path, string reason, Exception? inner = null)
    : IOException($"The leaderboard database '{path}' is damaged ({reason}). The server does not start on it: " +
        "restore the last backup, or move the file away to start an empty board (see \"A damaged database\" in the server's README).", inner)
{
    public string Path { get; } = path;

    public string Reason { get; } = reason;
}

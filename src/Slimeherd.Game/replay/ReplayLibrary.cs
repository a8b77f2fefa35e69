using System.Globalization;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// The replays kept in the data folder's "replays" folder: the last <see cref="LastRuns"/> runs
/// ("run-000123.shreplay", numbered as they end) and the best one ("best.shreplay"). Each file is written
/// whole or not at all; a file that cannot be read is passed over with a log line.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int LastRuns = 20;
    public const string BestName = "best" + ReplayFile.Extension;
    private const string RunPrefix = "run-";

    /// <summary>Replays of runs whose save waits to reach the leaderboard: "unsent-" and 16 hex digits of their content's hash.</summary>
    private const string UnsentPrefix = "unsent-";

    private readonly GameLog log;

    public ReplayLibrary(string dataFolder, GameLog log)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        this.log = log;
    }

    public string Folder { get; }

    public string BestPath => Path.Combine(Folder, BestName);

    /// <summary>The library of a runtime's data folder; null when the runtime keeps nothing on disk.</summary>
    public static ReplayLibrary? Of(Runtime runtime) =>
        runtime.Options.DataFolder is { } folder ? new ReplayLibrary(folder, runtime.Log) : null;

    /// <summary>Keeps a finished run: as the newest of the last runs, and as the best when it beats it. Returns the run's file.</summary>
    public string? Keep(Replay replay)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = ReplayFile.Write(replay);
            var runs = RunFiles();
            int number = runs.Count > 0 ? runs[^1].Number + 1 : 1;
            string path = Path.Combine(Folder, RunName(number));
            AtomicFile.Write(path, bytes);
            foreach (var old in runs.Take(Math.Max(0, runs.Count + 1 - LastRuns))) File.Delete(old.Path);
            if (replay.Claim.Score > BestScore()) AtomicFile.Write(BestPath, bytes);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the run's replay cannot be kept in '{Folder}' ({e.Message})");
            return null;
        }
    }

    /// <summary>Keeps the replay of a run whose save waits to be sent; returns its file name, or null when it cannot be written.</summary>
    public string? KeepUnsent(byte[] replay)
    {
        string name = UnsentPrefix + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(replay).AsSpan(0, 8)) + ReplayFile.Extension;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(Path.Combine(Folder, name), replay);
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the run's replay cannot be kept for sending in '{Folder}' ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// The replay a waiting save names, or null (with a log line) when it is gone, unreadable or not one of
    /// ours: the list of waiting saves is a file anyone could edit, so only a plain "unsent-" name is opened.
    /// </summary>
    public byte[]? ReadUnsent(string name)
    {
        if (!IsUnsentName(name))
        {
            log.Warn($"a waiting save names '{name}', which is no replay of a waiting save; it goes without one");
            return null;
        }
        try
        {
            string path = Path.Combine(Folder, name);
            if (new FileInfo(path).Length > ReplayFile.MaxFileBytes) throw new IOException("it is larger than a replay can be");
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the replay '{name}' of a waiting save cannot be read ({e.Message}); the save goes without it");
            return null;
        }
    }

    /// <summary>Deletes the replays of waiting saves that no waiting save names any more.</summary>
    public void DropUnsentExcept(IEnumerable<string?> kept)
    {
        if (!Directory.Exists(Folder)) return;
        var names = new HashSet<string?>(kept, StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(Folder, UnsentPrefix + "*" + ReplayFile.Extension))
        {
            if (names.Contains(Path.GetFileName(path))) continue;
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"the replay '{path}' of a save that went cannot be deleted ({e.Message})");
            }
        }
    }

    private static bool IsUnsentName(string name) =>
        name.Length == UnsentPrefix.Length + 16 + ReplayFile.Extension.Length && name.StartsWith(UnsentPrefix, StringComparison.Ordinal)
        && name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)
        && name.AsSpan(UnsentPrefix.Length, 16).ToString().All(char.IsAsciiHexDigitLower);

    /// <summary>The last runs that can be read, newest first; damaged ones are passed over with a log line.</summary>
    public List<Replay> LastReplays()
    {
        var found = new List<Replay>();
        var runs = RunFiles();
        for (int i = runs.Count - 1; i >= 0; i--)
            if (ReadOrReport(runs[i].Path) is { } replay) found.Add(replay);
        return found;
    }

    /// <summary>The best run kept, or null when there is none that can be read.</summary>
    public Replay? Best() => File.Exists(BestPath) ? ReadOrReport(BestPath) : null;

    private int BestScore() => Best()?.Claim.Score ?? -1;

    private Replay? ReadOrReport(string path)
    {
        var (replay, problem) = ReplayFile.Read(path);
        if (replay == null) log.Warn($"replay '{path}' is passed over: {problem}");
        return replay;
    }

    private static string RunName(int number) => RunPrefix + number.ToString("D6", CultureInfo.InvariantCulture) + ReplayFile.Extension;

    /// <summary>The numbered run files, oldest first.</summary>
    private List<(int Number, string Path)> RunFiles()
    {
        var runs = new List<(int, string)>();
        if (!Directory.Exists(Folder)) return runs;
        foreach (var path in Directory.EnumerateFiles(Folder, RunPrefix + "*" + ReplayFile.Extension))
        {
            string middle = Path.GetFileNameWithoutExtension(path)[RunPrefix.Length..];
            if (int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) runs.Add((number, path));
        }
        runs.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return runs;
    }
}

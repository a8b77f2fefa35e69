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

using System.Globalization;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// The replays a day's run can race, kept in the replays folder: the player's best attempt of the day
/// ("daily-YYYYMMDD.shreplay") and a run picked from the day's board ("ghost-YYYYMMDD.shreplay"), which is
/// raced instead while it is there. Each is written whole or not at all; one that cannot be read is passed
/// over with a log line.
/// </summary>
public static class DailyGhosts
{
    private const string BestPrefix = "daily-";
    private const string PickedPrefix = "ghost-";

    public static string BestPath(ReplayLibrary library, DateOnly day) => Path.Combine(library.Folder, BestPrefix + Stamp(day) + ReplayFile.Extension);

    public static string PickedPath(ReplayLibrary library, DateOnly day) => Path.Combine(library.Folder, PickedPrefix + Stamp(day) + ReplayFile.Extension);

    /// <summary>The ghost to race on <paramref name="day"/>: the picked run, else the day's best; null when there is none (or nothing is kept on disk).</summary>
    public static Replay? Load(Runtime runtime, DateOnly day)
    {
        if (ReplayLibrary.Of(runtime) is not { } library) return null;
        return Read(runtime, PickedPath(library, day), day) ?? Read(runtime, BestPath(library, day), day);
    }

    /// <summary>Keeps a finished run of the day as its best attempt when it beats the one kept (or that one is of another build).</summary>
    public static void KeepIfBest(Runtime runtime, Replay replay, DateOnly day)
    {
        if (ReplayLibrary.Of(runtime) is not { } library || replay.Claim.Score < 1) return;
        string path = BestPath(library, day);
        // A kept run of another build can no longer race: any run of this build replaces it.
        if (File.Exists(path) && ReplayFile.Read(path).Replay is { } kept && kept.Build == replay.Build && kept.Claim.Score >= replay.Claim.Score) return;
        Write(runtime, library, path, replay, "the day's best attempt");
    }

    /// <summary>Keeps a run from the day's board as the ghost to race that day.</summary>
    public static bool KeepPicked(Runtime runtime, Replay replay, DateOnly day) =>
        ReplayLibrary.Of(runtime) is { } library && Write(runtime, library, PickedPath(library, day), replay, "the picked ghost");

    private static bool Write(Runtime runtime, ReplayLibrary library, string path, Replay replay, string what)
    {
        try
        {
            Directory.CreateDirectory(library.Folder);
            AtomicFile.Write(path, ReplayFile.Write(replay));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"{what} cannot be kept in '{library.Folder}' ({e.Message})");
            return false;
        }
    }

    /// <summary>A ghost that can race the day: readable, of this build, and a run of that day's arena.</summary>
    private static Replay? Read(Runtime runtime, string path, DateOnly day)
    {
        if (!File.Exists(path)) return null;
        var (replay, problem) = ReplayFile.Read(path);
        if (replay != null && replay.Build != BuildId.Current) problem = $"it was made by build {replay.Build}";
        else if (replay != null && (replay.Scene != Scenes.DailyScene.Name || replay.Seed != DailyRun.Seed(day))) problem = "it is not a run of that day";
        if (problem == null) return replay;
        runtime.Log.Warn($"the ghost '{path}' is passed over: {problem}");
        return null;
    }

    private static string Stamp(DateOnly day) => day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
}

using System.Collections;
using System.Globalization;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// Watching the run behind a verified leaderboard row: its replay is fetched from the server
/// ("replay.php?game=G&amp;id=ID"), read, and handed to the host, which plays it as <c>--replay</c> plays a
/// file (the desktop window; headless hosts leave it waiting) and then comes back to the screen.
/// </summary>
public static class ReplayWatch
{
    public const string LoadingText = "LOADING THE RUN...";
    public const string FailedText = "THE RUN CAN'T BE LOADED";
    public const string OtherBuildText = "THAT RUN WAS PLAYED ON ANOTHER VERSION OF THE GAME";

    private const string PendingKey = "ReplayWatch.pending";

    /// <summary>
    /// Fetches the replay of the verified run <paramref name="run"/> of the board <paramref name="game"/>; <paramref name="say"/> hears how
    /// it goes ("" once it is handed over). It is handed to the host to watch, or to <paramref name="use"/> when one is given.
    /// </summary>
    public static IEnumerator Fetch(Runtime runtime, string game, long run, CertificateHandler? certificateHandler, Action<string> say,
        Action<Replay>? use = null)
    {
        if (LeaderboardAddress.Get(runtime) is not { } origin)
        {
            say(FailedText);
            yield break;
        }
        say(LoadingText);
        string url = origin + RunUpload.ReplayPath + "?game=" + Uri.EscapeDataString(game) + "&id=" + run.ToString(CultureInfo.InvariantCulture);
        var request = runtime.Web.Get(url, certificateHandler, maxResponseBytes: ReplayFile.MaxFileBytes);
        yield return request;
        if (request.Failed)
        {
            runtime.Log.Warn($"leaderboard: the replay of run {run} could not be loaded: {request.Error}");
            say(FailedText);
            yield break;
        }
        var (replay, problem) = ReplayFile.Read(request.Body);
        if (replay == null || replay.Build != BuildId.Current)
        {
            runtime.Log.Warn(replay == null
                ? $"leaderboard: the replay of run {run} cannot be read: {problem}"
                : $"leaderboard: the replay of run {run} was made by build {replay.Build}; this is build {BuildId.Current}");
            say(replay == null ? FailedText : OtherBuildText);
            yield break;
        }
        if (use != null)
        {
            use(replay);
            yield break;
        }
        runtime.Log.Info($"leaderboard: watching run {run} of '{game}' ({replay.Claim.Frames} ticks, score {replay.Claim.Score})");
        runtime.HostData[PendingKey] = replay;
        say("");
    }

    /// <summary>The replay waiting to be watched, taken: the host plays it now. Null when none waits.</summary>
    public static Replay? Take(Runtime runtime) =>
        runtime.HostData.Remove(PendingKey, out var pending) ? pending as Replay : null;
}

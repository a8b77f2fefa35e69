using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// What a finished run sends besides its save, for a leaderboard that plays runs again to check them: the
/// run's replay, posted for the player after the save, with the device's secret in a header (the save
/// carries it too). The server answers at once (202) and checks the replay later; a page then marks the
/// row as verified. A waiting save (<see cref="UnsentSave"/>) names its replay, kept in the data folder's
/// replays until it has gone, so it survives the game closing as the save does.
/// </summary>
public static class RunUpload
{
    public const string ReplayPath = "/leaderboards/replay.php";
    public const string ReplayType = "application/octet-stream";

    /// <summary>What the server says when a device id is bound to another secret than this installation's.</summary>
    public const string OtherDeviceAnswer = "this device id belongs to another device";

    /// <summary>The replay of the run under way as it stands now, claiming what it has reached; null when no run is recorded.</summary>
    public static byte[]? CurrentReplay(Runtime runtime) =>
        RunRecorder.Current(runtime)?.Snapshot() is { Claim.Frames: > 0 } replay ? ReplayFile.Write(replay) : null;

    /// <summary>Gives a save about to be kept the replay of the run under way: a file of the replays folder, or the bytes without a data folder.</summary>
    public static void Attach(Runtime runtime, UnsentSave save)
    {
        if (CurrentReplay(runtime) is not { } replay) return;
        if (ReplayLibrary.Of(runtime) is { } library)
        {
            save.replay = library.KeepUnsent(replay);
            return;
        }
        save.replayBytes = replay;
    }

    /// <summary>The replay a waiting save goes with, or null when it has none (or it is gone; logged).</summary>
    public static byte[]? ReplayOf(Runtime runtime, UnsentSave save) =>
        save.replayBytes ?? (save.replay is { } name && ReplayLibrary.Of(runtime) is { } library ? library.ReadUnsent(name) : null);

    /// <summary>Deletes the replays kept for saves that are not waiting any more (sent, refused, or given way).</summary>
    public static void DropSentReplays(Runtime runtime, IEnumerable<UnsentSave> waiting) =>
        ReplayLibrary.Of(runtime)?.DropUnsentExcept(waiting.Select(save => save.replay));

    /// <summary>The device's secret, as the header sent with saves and replays.</summary>
    public static IReadOnlyDictionary<string, string> DeviceHeaders(Runtime runtime) => DeviceSecret.Headers(runtime.Settings, runtime.Log);

    /// <summary>Posts <paramref name="replay"/> for the player <paramref name="name"/> of device <paramref name="pid"/> on the board <paramref name="game"/>.</summary>
    public static WebRequest SendReplay(Runtime runtime, string game, string pid, string name, byte[] replay, CertificateHandler? certificateHandler)
    {
        if (LeaderboardAddress.Get(runtime) is not { } origin)
            return WebRequest.Refused("POST (no leaderboard server)", "no leaderboard server address is set");
        string query = "?game=" + Uri.EscapeDataString(game) + "&pid=" + Uri.EscapeDataString(pid) + "&name=" + Uri.EscapeDataString(name);
        return runtime.Web.Post(origin + ReplayPath + query, replay, ReplayType, certificateHandler, DeviceHeaders(runtime));
    }

    /// <summary>
    /// Heeds an answer to a save or a replay: when the server holds this device id for another secret (the
    /// settings lost theirs, or another installation took the id), this installation takes a new id, so its
    /// next runs reach the board again. True when that happened.
    /// </summary>
    public static bool HeedAnswer(Runtime runtime, WebRequest answer)
    {
        if (answer.StatusCode != 403 || answer.Text.Trim() != OtherDeviceAnswer) return false;
        DeviceIdentity.Renew(runtime.Settings, runtime.Log);
        return true;
    }
}

using System.Collections;
using System.Globalization;
using System.Text;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// Sends the runs of <see cref="UnsentSaves"/> to the leaderboard, oldest first and one at a time, so
/// each goes once: the save, then the run's replay when it has one (<see cref="RunUpload"/>), both with the
/// device's secret. A run leaves the list only when the server has taken it (or refused it for good,
/// with a 4xx answer); a run whose save went and whose replay did not waits with only the replay to go. While the server cannot be reached it tries again after 2, 4, 8 … seconds (at
/// most <see cref="LongestRetrySeconds"/>), and at once when a new run is kept or the server answers
/// another request. A singleton that survives scene loads; runs kept in an earlier session go as soon
/// as it starts.
/// </summary>
public sealed class SaveSender : Behaviour
{
    public const float FirstRetrySeconds = 2f;
    public const float LongestRetrySeconds = 120f;

    /// <summary>Where a kept run stands.</summary>
    public enum Outcome
    {
        /// <summary>Not tried since it was kept or renamed.</summary>
        Waiting,
        /// <summary>The server has it.</summary>
        Sent,
        /// <summary>Tried and not sent; still kept, to be tried again.</summary>
        Kept,
        /// <summary>The server turned it down for good; it is no longer kept.</summary>
        Refused,
    }

    private readonly Dictionary<long, Outcome> outcomes = new();
    private readonly CustomCertificateHandler certHandler = new();
    private UnsentSaves? saves;
    private WebRequest? request;
    private long inFlight;
    private int failures;
    private bool sending;

    public static SaveSender? Instance => Runtime.Current?.Services.Get<SaveSender>();

    /// <summary>The host's sender, made (and kept across scenes) on first use.</summary>
    public static SaveSender For(Runtime runtime)
    {
        if (runtime.Services.Get<SaveSender>() is { } live) return live;
        return runtime.CreateObject("Save Sender").AddComponent<SaveSender>();
    }

    public UnsentSaves Saves => saves ??= UnsentSaves.For(Runtime);

    /// <summary>How many tries in a row have failed (0 while the server takes the runs).</summary>
    public int Failures => failures;

    public bool IsSending => sending;

    public override void Awake()
    {
        if (!Runtime.Services.Register(this)) return;
        KeepAlive();
    }

    public override void Start()
    {
        RunUpload.DropSentReplays(Runtime, Saves.All);
        if (Saves.Count > 0) SendNow();
    }

    public override void OnDestroy()
    {
        Runtime.Services.Unregister(this);
        request?.Abort();
    }

    /// <summary>Keeps a finished run and starts sending; returns its number in the list.</summary>
    public long Keep(UnsentSave save)
    {
        long id = Saves.Add(save);
        outcomes[id] = Outcome.Waiting;
        failures = 0;
        SendNow();
        return id;
    }

    /// <summary>Sends a kept run under another name if it has not gone yet (nor is going); false otherwise.</summary>
    public bool Rename(long id, string name)
    {
        if (id == inFlight || !Saves.Rename(id, name)) return false;
        outcomes[id] = Outcome.Waiting;
        SendNow();
        return true;
    }

    public Outcome OutcomeOf(long id) => outcomes.TryGetValue(id, out var outcome) ? outcome : Saves.Contains(id) ? Outcome.Waiting : Outcome.Sent;

    /// <summary>The server answered another request: runs waiting for a retry go now.</summary>
    public void ServerAnswered()
    {
        if (failures == 0 || sending) return;
        failures = 0;
        SendNow();
    }

    /// <summary>Stops the request under way; its run stays kept and is tried again after the usual wait.</summary>
    public void AbortInFlight() => request?.Abort();

    public void SendNow()
    {
        CancelInvoke(nameof(SendNow));
        if (sending || Saves.Count == 0) return;
        sending = true;
        StartRoutine(SendAll());
    }

    private IEnumerator SendAll()
    {
        while (Saves.Oldest is { } save)
        {
            inFlight = save.id;
            if (!save.saved)
            {
                request = Send(save);
                yield return request;
                var answer = Finished();
                RunUpload.HeedAnswer(Runtime, answer);
                if (answer.Failed && !IsRefusal(answer.StatusCode))
                {
                    RetryLater(answer.Error);
                    yield break;
                }
                if (answer.Failed)
                {
                    Settle(save, Outcome.Refused, $"leaderboard: the score {save.score} for {save.name} was refused ({answer.Error}); it is not kept");
                    continue;
                }
                outcomes[save.id] = Outcome.Sent;
                Log.Info($"leaderboard: saved a score of {save.score} for {save.name}");
                if (!save.HasReplay)
                {
                    Settle(save, Outcome.Sent, null);
                    continue;
                }
                Saves.MarkSaved(save.id);
            }
            if (RunUpload.ReplayOf(Runtime, save) is not { } replay)
            {
                Settle(save, Outcome.Sent, null);
                continue;
            }
            inFlight = save.id;
            request = RunUpload.SendReplay(Runtime, save.game, save.pid, save.name, replay, certHandler);
            yield return request;
            var sent = Finished();
            RunUpload.HeedAnswer(Runtime, sent);
            if (sent.Failed && !IsRefusal(sent.StatusCode) && sent.StatusCode != 501)
            {
                RetryLater(sent.Error);
                yield break;
            }
            Settle(save, Outcome.Sent, sent.Failed
                ? $"leaderboard: the replay of {save.score} for {save.name} was not taken ({sent.Error}: {Short(sent.Text)})"
                : $"leaderboard: sent the replay of {save.score} for {save.name} ({replay.Length} bytes): {Short(sent.Text)}");
        }
        sending = false;
    }

    private WebRequest Finished()
    {
        var answer = request!;
        request = null;
        inFlight = 0;
        return answer;
    }

    private void Settle(UnsentSave save, Outcome outcome, string? line)
    {
        Saves.Remove(save.id);
        RunUpload.DropSentReplays(Runtime, Saves.All);
        outcomes[save.id] = outcome;
        failures = 0;
        if (line == null) return;
        if (outcome == Outcome.Sent) Log.Info(line);
        else Log.Warn(line);
    }

    private static string Short(string text)
    {
        string flat = text.ReplaceLineEndings(" ").Trim();
        return flat.Length <= 80 ? flat : flat[..80] + "...";
    }

    private void RetryLater(string error)
    {
        failures++;
        // A run whose save went stays sent while its replay waits.
        foreach (var save in Saves.All.Where(save => !save.saved)) outcomes[save.id] = Outcome.Kept;
        float wait = RetryDelay(failures);
        Log.Warn($"leaderboard: the score was not saved ({error}); {Saves.Count} kept, trying again in {wait.ToString("0", CultureInfo.InvariantCulture)} s");
        sending = false;
        Invoke(nameof(SendNow), wait);
    }

    /// <summary>Seconds before try number <paramref name="failures"/> + 1: doubling from 2 s, at most <see cref="LongestRetrySeconds"/>.</summary>
    public static float RetryDelay(int failures) =>
        MathF.Min(LongestRetrySeconds, FirstRetrySeconds * (1 << Math.Clamp(failures - 1, 0, 16)));

    /// <summary>A 4xx answer (other than "too slow" and "too many") will not change on a retry.</summary>
    private static bool IsRefusal(int status) => status is >= 400 and < 500 and not 408 and not 429;

    /// <summary>A POST of the save's six fields as the form field "str": a save changes the board, so it is no GET.</summary>
    private WebRequest Send(UnsentSave save)
    {
        string fields = string.Join(",", Encode(save.name), Encode(save.pid), Encode(Number(save.level)), Encode(Number(save.score)),
            Encode(Number(save.check)), Encode(save.game));
        var origin = LeaderboardAddress.Get(Runtime);
        return origin == null
            ? WebRequest.Refused("POST (no leaderboard server)", "no leaderboard server address is set")
            : Runtime.Web.Post(origin + ScoreManager.SaveFormPath, Encoding.ASCII.GetBytes("str=" + fields), ScoreManager.FormType, certHandler,
                RunUpload.DeviceHeaders(Runtime));
    }

    private static string Encode(string value) => Uri.EscapeDataString(value);

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}

/*
 * Takes replays in for verification and serves the verified ones back. PostAsync refuses what it
 * can from the query, the board, the settings, the limits and the content type before it takes one
 * of the shared body slots; then it reads the body, checks the device and passes on to QueueAsync.
 * QueueAsync compares the replay's head with the build, scene and day expected here and with what
 * the store already holds, and only then offers a job to the ReplayQueue. The queue's workers play
 * the run later, so a 202 says nothing about the verdict. GetAsync uses only the store and the
 * list of boards, so it also works without a verifier.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.Features;
using Slimeherd.Game;

namespace Slimeherd.Leaderboard;

/// <summary>
/// "replay.php": a POST takes a run's replay for a player and queues it to be verified (answered 202 at
/// once, or refused with the reason); a GET gives the replay behind a verified row, for watching.
/// </summary>
internal sealed class ReplayEndpoints(IScoreStore store, ReplayQueue? queue, string? buildId, LeaderboardServerOptions options, ServedGames games, DeviceCheck devices,
    PerMinuteLimits limits, RequestLog log)
{
    public const string Path = "/leaderboards/replay.php";

    /// <summary>The largest replay body taken: the largest replay file the game reads.</summary>
    public const int MaxBodyBytes = ReplayFile.MaxFileBytes;

    /// <summary>Replay bodies read at once, all clients together: what replays can make the server hold in memory besides its queue.</summary>
    public const int MaxBodiesAtOnce = 64;

    /// <summary>
    /// PostAsync takes a slot without waiting and gives it back in its finally block. No maximum
    /// count is set, so a Release without its own Wait would silently raise the cap.
    /// </summary>
    private readonly SemaphoreSlim bodies = new(MaxBodiesAtOnce);

    public async Task<Reply> PostAsync(HttpContext context, QueryParameters query)
    {
        ReplayRequest? request = ReplayRequest.Read(query, out string reason);
        if (request is null)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, reason);
        }
        if (games.RefusesRun(request.Game, out DateOnly? day) is { } refusal)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, refusal);
        }
        // Both are needed: the queue to hold the job, and the verifier's options to look up which
        // scene this board ranks.
        if (queue is null || options.Verifier is not { } verifier)
        {
            return Reply.Refused(StatusCodes.Status501NotImplemented, "this server verifies no replays");
        }
        if (!ServedGames.TryGetRunScene(verifier, request.Game, day, out string? scene) || scene is null)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, "this board takes no replays");
        }
        // Checked ahead of the body, so a client over its limit neither takes a slot nor has its
        // replay read.
        if (await limits.RefuseAsync(context, request.Pid, options.Limits.RefusalDelay) is { } tooMany)
        {
            return tooMany;
        }
        if (!IsReplayType(context.Request.ContentType))
        {
            return Reply.Refused(StatusCodes.Status415UnsupportedMediaType, $"a replay is posted as {Reply.ReplayType}");
        }
        // Wait(0) returns at once: with 64 bodies under way the next request is refused instead of
        // waiting. It stays outside the try, because a request that got no slot must not reach the
        // Release.
        if (!bodies.Wait(0))
        {
            context.Response.Headers.RetryAfter = "5";
            return Reply.Refused(StatusCodes.Status503ServiceUnavailable, "too many replays are arriving at once: try again in 5 s");
        }
        try
        {
            byte[]? replay = await ReadBodyAsync(context);
            if (replay is null)
            {
                return Reply.Refused(StatusCodes.Status413PayloadTooLarge, $"a replay is at most {MaxBodyBytes / 1024} KB");
            }
            if (await devices.RefuseAsync(context, request.Pid, secretRequired: true) is { } refused)
            {
                return refused;
            }
            // The await keeps the slot until QueueAsync has answered; returning the bare task
            // would run the finally block while the bytes are still in use.
            return await QueueAsync(context, request, day, scene, replay, queue);
        }
        finally
        {
            // Held until the answer: a body the queue took is counted by the queue from then on.
            bodies.Release();
        }
    }

    /// <summary>Reads the replay's head and queues it; <paramref name="day"/> is set on a day's board.</summary>
    private async Task<Reply> QueueAsync(HttpContext context, ReplayRequest request, DateOnly? day, string scene, byte[] replay, ReplayQueue queue)
    {
        (ReplayHead? head, string? problem) = ReplayFile.ReadHead(replay);
        if (head is null)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, $"not a replay: {problem}");
        }
        if (head.Build != buildId)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, $"other build: the replay was made by build {head.Build}; this server verifies build {buildId}");
        }
        if (head.Scene != scene)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, $"the replay is a run of '{head.Scene}'; this board ranks runs of '{scene}'");
        }
        // A claim of zero or less is answered 200, not as an error, and never takes a place in the
        // queue.
        if (head.Claim.Score < 1)
        {
            return Reply.Text(StatusCodes.Status200OK, "nothing to verify: the run scored nothing") with { Note = "scored nothing" };
        }
        // Stays null except on a day's board, where the full replay also goes into the run key.
        Replay? whole = null;
        if (day is { } boardDay)
        {
            // The head alone tells a run of another day; only the day's runs are read whole.
            if (head.Seed != DailyRun.Seed(boardDay))
            {
                return Reply.Refused(StatusCodes.Status400BadRequest, string.Create(CultureInfo.InvariantCulture, $"the replay is not a run of the daily arena of {boardDay:yyyy-MM-dd}"));
            }
            (whole, problem) = ReplayFile.Read(replay);
            // A head that reads well does not prove the rest does; the problem now holds the
            // reason from the full read.
            if (whole is null)
            {
                return Reply.Refused(StatusCodes.Status400BadRequest, $"not a replay: {problem}");
            }
        }
        ulong runKey = ServedGames.RunKey(day, head, whole);
        VerifiedStanding standing = await store.StandingAsync(request.Game, request.Pid, request.Name, runKey, context.RequestAborted);
        // A run already verified for this same pid passes here, and the score check below decides
        // about it.
        if (standing.RunOwner is { } owner && owner != request.Pid)
        {
            return Reply.Refused(StatusCodes.Status409Conflict, "this run was verified for another device");
        }
        // An equal score is not queued either: with a best of 500, a claim of 500 stops here and
        // 501 goes on. The claim only filters, since the worker accepts a run only when it reaches
        // exactly that score. The standing can change while the job waits, so the save reports its
        // own outcome.
        if (standing.PlayerBest is { } best && best >= head.Claim.Score)
        {
            return Reply.Text(StatusCodes.Status200OK, $"not above this player's best verified score ({best.ToString(CultureInfo.InvariantCulture)})")
                with { Note = "not above the best verified" };
        }
        string? pidHash = log.Enabled ? log.HashPid(request.Pid) : null;
        var job = new ReplayJob(request.Game, request.Pid, request.Name, AcceptLanguage.Region(context.Request.Headers.AcceptLanguage.ToString()), head, runKey, replay, pidHash);
        switch (queue.TryAdd(job, out TimeSpan retryAfter))
        {
            case ReplayQueueAnswer.AlreadyThere:
                return Reply.Refused(StatusCodes.Status409Conflict, "this run is waiting to be verified already") with { PidHash = pidHash };
            case ReplayQueueAnswer.Full:
                // The queue gives whole seconds from 1 to 3600, so the cast loses nothing. At 5 s
                // per replay, 64 waiting and 4 workers, it is 5 * (64 + 4) / 4 = 85 s.
                int seconds = (int)retryAfter.TotalSeconds;
                context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                return Reply.Refused(StatusCodes.Status503ServiceUnavailable, $"too many replays are waiting to be verified: try again in {seconds} s") with { PidHash = pidHash };
            default:
                return Reply.Text(StatusCodes.Status202Accepted, "accepted: the replay waits to be verified") with
                {
                    PidHash = pidHash,
                    Note = string.Create(CultureInfo.InvariantCulture, $"queued, claimed score {head.Claim.Score}, {queue.Waiting} waiting"),
                };
        }
    }

    public async Task<Reply> GetAsync(QueryParameters query, CancellationToken cancel)
    {
        WatchRequest? watch = WatchRequest.Read(query, out string reason);
        if (watch is null || !games.Serves(watch.Game))
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, watch is null ? reason : "unknown game");
        }
        byte[]? replay = await store.LoadReplayAsync(watch.Game, watch.Id, cancel);
        return replay is null ? Reply.Refused(StatusCodes.Status404NotFound, "no verified run of this board has that id") : Reply.Replay(replay);
    }

    /// <summary>
    /// A missing or malformed type gives false, and parameters after the media type are ignored.
    /// </summary>
    private static bool IsReplayType(string? contentType) =>
        Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var type) &&
        type.MediaType.Equals(Reply.ReplayType, StringComparison.OrdinalIgnoreCase);

    /// <summary>The body, or null when it is larger than a replay can be. Only this request's limit is raised, and only to that.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContext context)
    {
        // A body sent without a length has null here, which compares as false; the loop below then
        // enforces the limit.
        if (context.Request.ContentLength > MaxBodyBytes)
        {
            return null;
        }
        // The limit can only be changed before reading starts, so this must come before the first
        // ReadAsync.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            limit.MaxRequestBodySize = MaxBodyBytes;
        }
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await context.Request.Body.ReadAsync(buffer, context.RequestAborted)) > 0)
        {
            // Tested before the write, so the stream never grows past the limit, while a body of
            // exactly MaxBodyBytes is accepted.
            if (body.Length + read > MaxBodyBytes)
            {
                return null;
            }
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }
}

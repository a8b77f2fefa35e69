using System.Globalization;
using System.Threading.Channels;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The replays waiting to be verified, at most <see cref="ReplayVerifierOptions.QueueLength"/> of them, and the
/// workers that play them, each in a process of its own (<see cref="VerifierProcess"/>). A score the server's
/// own run reaches is written as verified: the score that run reached, never the number the client sent.
/// Every replay that does not verify leaves a log line saying why.
/// </summary>
internal sealed class ReplayQueue : IAsyncDisposable
{
    private readonly ReplayVerifierOptions options;
    private readonly VerifierProcess verifier;
    private readonly IScoreStore store;
    private readonly RequestLog log;
    private readonly Channel<ReplayJob> jobs;
    private readonly HashSet<(string, string, string, ulong, int)> present = [];
    private readonly CancellationTokenSource stopping = new();
    private readonly Task[] workers;
    private double secondsPerReplay = 5;
    private int waiting;

    public ReplayQueue(ReplayVerifierOptions options, VerifierProcess verifier, IScoreStore store, RequestLog log)
    {
        this.options = options;
        this.verifier = verifier;
        this.store = store;
        this.log = log;
        jobs = Channel.CreateBounded<ReplayJob>(new BoundedChannelOptions(options.QueueLength) { FullMode = BoundedChannelFullMode.Wait });
        workers = Enumerable.Range(0, options.Workers).Select(_ => Task.Run(WorkAsync)).ToArray();
    }

    /// <summary>Replays waiting for a worker now.</summary>
    public int Waiting => Volatile.Read(ref waiting);

    /// <summary>Queues the job unless the same run is queued or being played already, or the queue is full.</summary>
    public ReplayQueueAnswer TryAdd(ReplayJob job, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        lock (present)
        {
            if (present.Contains(job.Key))
            {
                return ReplayQueueAnswer.AlreadyThere;
            }
            if (!jobs.Writer.TryWrite(job))
            {
                retryAfter = RetryAfter();
                return ReplayQueueAnswer.Full;
            }
            present.Add(job.Key);
            Interlocked.Increment(ref waiting);
        }
        return ReplayQueueAnswer.Queued;
    }

    /// <summary>About how long until a worker is free for one more replay: the queue's turns at the recent pace.</summary>
    private TimeSpan RetryAfter()
    {
        double seconds = Volatile.Read(ref secondsPerReplay) * (Waiting + options.Workers) / options.Workers;
        return TimeSpan.FromSeconds(Math.Clamp(Math.Ceiling(seconds), 1, 3600));
    }

    private async Task WorkAsync()
    {
        try
        {
            await foreach (ReplayJob job in jobs.Reader.ReadAllAsync(stopping.Token))
            {
                Interlocked.Decrement(ref waiting);
                try
                {
                    await VerifyAsync(job);
                }
                finally
                {
                    lock (present)
                    {
                        present.Remove(job.Key);
                    }
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            // The server stops: the replay under way is ended with its process.
        }
    }

    private async Task VerifyAsync(ReplayJob job)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        VerifierVerdict verdict;
        try
        {
            verdict = await verifier.VerifyAsync(job.Replay, stopping.Token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            verdict = VerifierVerdict.Failed($"the replay could not be handed to the verifier ({e.Message})");
        }
        TimeSpan took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        Volatile.Write(ref secondsPerReplay, 0.8 * Volatile.Read(ref secondsPerReplay) + 0.2 * took.TotalSeconds);
        if (verdict.Result != VerifierResult.Ok)
        {
            Unverified(job, verdict.Result == VerifierResult.Failed ? verdict.Reason : $"{verdict.Result.ToString().ToLowerInvariant()}: {verdict.Reason}", took);
            return;
        }
        if (verdict.Score != job.Head.Claim.Score || verdict.Frames < 1)
        {
            Unverified(job, $"the verifier's run reached {verdict.Score}, not the {job.Head.Claim.Score} the replay claims", took);
            return;
        }
        var score = new VerifiedScore(job.Game, job.Pid, job.Name, verdict.Score, verdict.Pickups, verdict.Continues, job.Locale, job.RunKey, job.Replay);
        VerifiedOutcome outcome;
        try
        {
            outcome = await store.SaveVerifiedAsync(score);
        }
        catch (Exception e)
        {
            Unverified(job, $"the verified score could not be written ({e.GetType().Name}: {e.Message})", took);
            return;
        }
        string said = outcome switch
        {
            VerifiedOutcome.NewBest => "the player's best verified score",
            VerifiedOutcome.NotBetter => "not above the player's best verified score",
            VerifiedOutcome.RunTaken => "counts for nothing: this run was verified for another device first",
            _ => "this run was verified this far for this player already",
        };
        log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Replay verified: game {LogText.Escape(job.Game, 64)}{Device(job)}, score {verdict.Score} in {verdict.Frames} ticks, {verdict.Continues} continues ({took.TotalSeconds:0.0} s): {said}"));
    }

    private void Unverified(ReplayJob job, string reason, TimeSpan took) => log.Write(string.Create(CultureInfo.InvariantCulture,
        $"Replay left unverified: game {LogText.Escape(job.Game, 64)}{Device(job)}, claimed score {job.Head.Claim.Score} ({took.TotalSeconds:0.0} s): {LogText.Escape(reason, 300)}"));

    private static string Device(ReplayJob job) => job.PidHash is null ? "" : $", device {job.PidHash}";

    public async ValueTask DisposeAsync()
    {
        jobs.Writer.TryComplete();
        await stopping.CancelAsync();
        await Task.WhenAll(workers);
        int dropped = 0;
        while (jobs.Reader.TryRead(out _))
        {
            dropped++;
        }
        if (dropped > 0)
        {
            log.Write($"Leaderboard stopping: {dropped} replays that were waiting are left unverified");
        }
        stopping.Dispose();
    }
}

/// <summary>What became of a replay offered to the <see cref="ReplayQueue"/>.</summary>
internal enum ReplayQueueAnswer
{
    Queued,
    AlreadyThere,
    Full,
}

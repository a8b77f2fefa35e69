namespace Slimeherd.Leaderboard;

/// <summary>
/// Counts refusals that a flood can make by the thousand (connections over the per-address cap, requests
/// over a rate limit) and logs them as one line at most every ten seconds instead of one line each.
/// </summary>
internal sealed class RefusalTally(RequestLog log, string what)
{
    private static readonly long ReportEvery = 10 * System.Diagnostics.Stopwatch.Frequency;

    private long count;
    private long lastReport = System.Diagnostics.Stopwatch.GetTimestamp() - ReportEvery;

    public void Add()
    {
        Interlocked.Increment(ref count);
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long last = Interlocked.Read(ref lastReport);
        if (now - last >= ReportEvery && Interlocked.CompareExchange(ref lastReport, now, last) == last)
        {
            log.Write($"Leaderboard refused {Interlocked.Exchange(ref count, 0)} {what} since the last such line");
        }
    }
}

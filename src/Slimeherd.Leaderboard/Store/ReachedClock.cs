namespace Slimeherd.Leaderboard;

/// <summary>
/// The time a row reached its score, in microseconds since 1970: strictly increasing within one writer,
/// even when the clock stands still or steps back, so that ties keep their order of arrival.
/// </summary>
internal sealed class ReachedClock(long lastStored)
{
    private long last = lastStored;

    public long Next()
    {
        last = Math.Max(last + 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000);
        return last;
    }
}

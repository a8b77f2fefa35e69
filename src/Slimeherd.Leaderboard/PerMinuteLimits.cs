using System.Threading.RateLimiting;

namespace Slimeherd.Leaderboard;

/// <summary>
/// A kind of request that writes (saves, replays) allowed a number of times a minute per address and per
/// device id, as token buckets: a full minute's allowance at once, then one more every 60/N seconds.
/// </summary>
internal sealed class PerMinuteLimits(int perAddress, int perDevice, string what, RequestLog log) : IDisposable
{
    private readonly PartitionedRateLimiter<string> byAddress = PerMinute(perAddress);
    private readonly PartitionedRateLimiter<string> byDevice = PerMinute(perDevice);
    private readonly RefusalTally refused = new(log, $"{what} over a per-address or per-device limit");

    /// <summary>
    /// Null when the request may go on; else a 429 that says when to try again, sent after
    /// <paramref name="delay"/> so that a client that ignores Retry-After is slowed down.
    /// </summary>
    public async Task<Reply?> RefuseAsync(HttpContext context, string pid, TimeSpan delay)
    {
        using RateLimitLease address = byAddress.AttemptAcquire(ClientAddress.KeyOf(context.Connection.RemoteIpAddress));
        using RateLimitLease device = address.IsAcquired ? byDevice.AttemptAcquire(pid) : address;
        if (device.IsAcquired)
        {
            return null;
        }
        refused.Add();
        await Task.Delay(delay, context.RequestAborted);
        return LeaderboardEndpoints.TooMany(context, device, address.IsAcquired ? $"too many {what} for this device" : $"too many {what} from this address");
    }

    private static PartitionedRateLimiter<string> PerMinute(int perMinute) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perMinute,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromMinutes(1) / perMinute,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    public void Dispose()
    {
        byAddress.Dispose();
        byDevice.Dispose();
    }
}

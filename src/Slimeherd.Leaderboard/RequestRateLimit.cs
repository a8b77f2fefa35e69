/*
 * Gives each client address key its own token bucket and answers a request that finds it empty
 * with a refusal. The refusal is counted first, then held back for a pause, then written by the
 * leaderboard's own reply code.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Slimeherd.Leaderboard;

/// <summary>The rate-limiting middleware's one rule: requests of any kind per client address, as a token bucket.</summary>
internal static class RequestRateLimit
{
    public static void Configure(RateLimiterOptions limiter, LeaderboardLimits limits, RequestLog log)
    {
        int perSecond = limits.RequestsPerSecondPerAddress;
        var refused = new RefusalTally(log, $"requests over the limit of {perSecond} a second per address");
        // A full bucket holds two seconds' worth: at 20 a second, 40 requests pass at once, then
        // 20 more each second. With no queue, a request without a token is rejected immediately
        // instead of waiting for one.
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context => RateLimitPartition.GetTokenBucketLimiter(
            ClientAddress.KeyOf(context.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = 2 * perSecond,
                TokensPerPeriod = perSecond,
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
        limiter.OnRejected = async (rejected, _) =>
        {
            // Counted before the pause, so a client that hangs up meanwhile is still in the tally.
            refused.Add();
            try
            {
                await Task.Delay(limits.RefusalDelay, rejected.HttpContext.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                // The client went away while it waited: nothing to answer.
                return;
            }
            Reply reply = LeaderboardEndpoints.TooMany(rejected.HttpContext, rejected.Lease, "too many requests from this address");
            await LeaderboardEndpoints.WriteAsync(rejected.HttpContext, reply);
        };
    }
}

using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Connections;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Caps the connections open at once from one address (see <see cref="ClientAddress"/>): a connection past
/// the cap is closed before TLS or HTTP start, so idle sockets of one client cannot crowd out the others.
/// Trusted reverse proxies are not capped; they carry every client behind them.
/// </summary>
internal sealed class ConnectionLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> open;
    private readonly HashSet<IPAddress> proxies;
    private readonly RefusalTally refused;

    public ConnectionLimiter(int perAddress, IEnumerable<IPAddress> trustedProxies, RequestLog log)
    {
        open = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetConcurrencyLimiter(key,
            _ => new ConcurrencyLimiterOptions { PermitLimit = perAddress, QueueLimit = 0 }));
        proxies = [.. trustedProxies.Select(Plain)];
        refused = new RefusalTally(log, $"connections over the limit of {perAddress} per address");
    }

    /// <summary>Kestrel connection middleware: holds a permit for the connection's whole life.</summary>
    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        IPAddress? address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address is not null && proxies.Contains(Plain(address)))
        {
            await next(connection);
            return;
        }
        using RateLimitLease permit = open.AttemptAcquire(ClientAddress.KeyOf(address));
        if (!permit.IsAcquired)
        {
            refused.Add();
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }
        await next(connection);
    };

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    public void Dispose() => open.Dispose();
}

using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Slimeherd.Leaderboard;

/// <summary>Caps what one request or connection can make the server hold: the game's requests are small.</summary>
internal static class RequestLimits
{
    /// <summary>Method, path, query and version: enough for a save with long fields, refused with 414 beyond.</summary>
    public const int MaxRequestLineBytes = 16 * 1024;

    public const int MaxHeaderBytes = 16 * 1024;

    public static void Apply(KestrelServerOptions kestrel, LeaderboardLimits limits)
    {
        KestrelServerLimits kestrelLimits = kestrel.Limits;
        kestrel.AddServerHeader = false;
        kestrelLimits.MaxRequestLineSize = MaxRequestLineBytes;
        kestrelLimits.MaxRequestHeadersTotalSize = MaxHeaderBytes;
        kestrelLimits.MaxRequestHeaderCount = 50;
        kestrelLimits.MaxRequestBodySize = LeaderboardEndpoints.MaxSaveBodyBytes;
        kestrelLimits.MaxConcurrentConnections = limits.MaxConnections;
        kestrelLimits.MaxConcurrentUpgradedConnections = 0;
        // A connection that says nothing is closed after this long, before its first request and between requests.
        kestrelLimits.KeepAliveTimeout = limits.IdleTimeout;
        kestrelLimits.RequestHeadersTimeout = limits.IdleTimeout;
    }
}

using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Slimeherd.Leaderboard;

/// <summary>Caps what one client can make the server hold: the requests of the game are small GETs.</summary>
internal static class RequestLimits
{
    /// <summary>Method, path, query and version: enough for a save with long fields, refused with 414 beyond.</summary>
    public const int MaxRequestLineBytes = 16 * 1024;

    public const int MaxHeaderBytes = 16 * 1024;

    public static void Apply(KestrelServerOptions kestrel)
    {
        KestrelServerLimits limits = kestrel.Limits;
        kestrel.AddServerHeader = false;
        limits.MaxRequestLineSize = MaxRequestLineBytes;
        limits.MaxRequestHeadersTotalSize = MaxHeaderBytes;
        limits.MaxRequestHeaderCount = 50;
        limits.MaxRequestBodySize = 0;
        limits.MaxConcurrentConnections = 2000;
        limits.KeepAliveTimeout = TimeSpan.FromSeconds(60);
        limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
    }
}

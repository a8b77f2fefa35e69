namespace Slimeherd.Leaderboard;

/// <summary>
/// What one client may make the server hold or do. The defaults suit a public board: a player saves
/// once a run and reads a few pages, and a household or a school shares one address.
/// </summary>
public sealed class LeaderboardLimits
{
    /// <summary>Open connections from one address (one /64 for IPv6); a connection past it is closed at once.</summary>
    public int ConnectionsPerAddress { get; init; } = 32;

    /// <summary>Open connections in all.</summary>
    public int MaxConnections { get; init; } = 10_000;

    /// <summary>How long a connection may stay silent: before its first request, between requests, and during a TLS handshake.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Requests of any kind from one address per second, with a burst of twice as many.</summary>
    public int RequestsPerSecondPerAddress { get; init; } = 20;

    /// <summary>Saves from one address per minute, all at once if they come together.</summary>
    public int SavesPerMinutePerAddress { get; init; } = 20;

    /// <summary>Saves for one device id per minute, all at once if they come together.</summary>
    public int SavesPerMinutePerDevice { get; init; } = 5;

    /// <summary>
    /// How long a 429 waits before it is sent. A client that ignores Retry-After then gets at most one
    /// answer a second on each of its connections, instead of tens of thousands of refusals a second.
    /// </summary>
    public TimeSpan RefusalDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The last page number answered (page 0 is the top); deeper pages are refused.</summary>
    public int DeepestPage { get; init; } = 9_999;

    /// <summary>Checks that every limit is usable; throws <see cref="ArgumentException"/> naming the one that is not.</summary>
    public void Check()
    {
        Positive(ConnectionsPerAddress, nameof(ConnectionsPerAddress));
        Positive(MaxConnections, nameof(MaxConnections));
        Positive(RequestsPerSecondPerAddress, nameof(RequestsPerSecondPerAddress));
        Positive(SavesPerMinutePerAddress, nameof(SavesPerMinutePerAddress));
        Positive(SavesPerMinutePerDevice, nameof(SavesPerMinutePerDevice));
        if (DeepestPage < 0)
        {
            throw new ArgumentException($"The limit {nameof(DeepestPage)} must be 0 or more.");
        }
        if (IdleTimeout <= TimeSpan.Zero)
        {
            throw new ArgumentException($"The limit {nameof(IdleTimeout)} must be longer than zero.");
        }
    }

    private static void Positive(int value, string name)
    {
        if (value <= 0)
        {
            throw new ArgumentException($"The limit {name} must be 1 or more.");
        }
    }
}

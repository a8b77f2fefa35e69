namespace Slimeherd.Leaderboard;

/// <summary>The verifier asked for on the stand-alone server's command line, before it is found (see <see cref="VerifierLocation"/>).</summary>
internal sealed record VerifierChoice
{
    /// <summary>"none" verifies no replays.</summary>
    public const string None = "none";

    /// <summary>The game's executable or Slimeherd.dll; null looks for it beside the server.</summary>
    public string? File { get; init; }

    public int Workers { get; init; } = ReplayVerifierOptions.DefaultWorkers;

    public int QueueLength { get; init; } = ReplayVerifierOptions.DefaultQueueLength;

    public int Seconds { get; init; } = ReplayVerifierOptions.DefaultSeconds;

    public int MemoryMegabytes { get; init; } = ReplayVerifierOptions.DefaultMemoryMegabytes;
}

namespace Slimeherd.Leaderboard;

/// <summary>What the game's <c>--verify</c> made of a replay: the result, what the run reached when played again, and why it is not ok.</summary>
internal sealed record VerifierVerdict(VerifierResult Result, long Score, int Pickups, int Frames, int Continues, string Reason)
{
    public static VerifierVerdict Failed(string reason) => new(VerifierResult.Failed, 0, 0, 0, 0, reason);
}

internal enum VerifierResult
{
    /// <summary>Played again, the run reaches exactly what the replay claims.</summary>
    Ok,

    /// <summary>Played again, the run reaches something else.</summary>
    Mismatch,

    /// <summary>The replay cannot be played: damaged, of another build, of no run.</summary>
    Invalid,

    /// <summary>The verifier said nothing usable: it ran out of time or memory, crashed, or answered nonsense.</summary>
    Failed,
}

namespace Slimeherd.Leaderboard;

/// <summary>
/// What a board knows of a replay before it is played: the device its seed was first verified for and the
/// furthest that run was verified to (null when the seed is new to the board), and the player's best verified score.
/// </summary>
internal sealed record VerifiedStanding(string? RunOwner, long RunBest, long? PlayerBest);

using Slimeherd.Game;

namespace Slimeherd.Leaderboard;

/// <summary>A replay waiting to be verified for a player, with what its head says and the board it is for.</summary>
internal sealed record ReplayJob(string Game, string Pid, string Name, string Locale, ReplayHead Head, byte[] Replay, string? PidHash)
{
    /// <summary>Two jobs with the same key are the same run sent twice for the same player.</summary>
    public (string Game, string Pid, string Name, ulong Seed, int Score) Key => (Game, Pid, Name, Head.Seed, Head.Claim.Score);
}

using Slimeherd.Game;

namespace Slimeherd.Leaderboard;

/// <summary>
/// A replay waiting to be verified for a player, with what its head says, the board it is for, and the key that
/// tells its run from others on that board (<see cref="ServedGames.RunKey"/>).
/// </summary>
internal sealed record ReplayJob(string Game, string Pid, string Name, string Locale, ReplayHead Head, ulong RunKey, byte[] Replay, string? PidHash)
{
    /// <summary>Two jobs with the same key are the same run sent twice for the same player.</summary>
    public (string Game, string Pid, string Name, ulong Run, int Score) Key => (Game, Pid, Name, RunKey, Head.Claim.Score);
}

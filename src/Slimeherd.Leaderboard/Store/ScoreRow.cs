namespace Slimeherd.Leaderboard;

/// <summary>One row of a leaderboard page; <see cref="Position"/> is 1 + the number of strictly higher scores of the game.</summary>
internal sealed record ScoreRow(string Name, long Score, int Level, int Position, string Pid, string Locale);

namespace Slimeherd.Leaderboard.Tests;

/// <summary>One row of a page as the game's client reads it; the score stays the text that was sent.</summary>
public sealed record PageRow(string Name, string Score, int Level, int Position, string Pid, string Locale, bool Verified = false, int Continues = 0, long Id = 0);

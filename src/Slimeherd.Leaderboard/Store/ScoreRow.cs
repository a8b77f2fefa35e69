namespace Slimeherd.Leaderboard;

/// <summary>
/// One row of a leaderboard page; <see cref="Position"/> is 1 + the number of strictly higher scores of the game.
/// <see cref="VerifiedRun"/> is the id of the verified run behind the row's score (its replay can be watched),
/// 0 when the score is not verified; <see cref="Continues"/> counts the continues of that run.
/// </summary>
internal sealed record ScoreRow(string Name, long Score, int Level, int Position, string Pid, string Locale, long VerifiedRun = 0, int Continues = 0)
{
    public bool Verified => VerifiedRun > 0;
}

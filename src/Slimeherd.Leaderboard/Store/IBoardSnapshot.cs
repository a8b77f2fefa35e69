namespace Slimeherd.Leaderboard;

/// <summary>The reads of a page, all from one snapshot of a store. <see cref="BoardQueries"/> holds their SQL.</summary>
internal interface IBoardSnapshot
{
    /// <summary>
    /// The bucket that holds row <paramref name="offset"/> of the game (0 = the best row) and the rows of the
    /// buckets above it, found from the counts; null past the last row.
    /// </summary>
    Task<(long Bucket, long Above)?> SpotAsync(string game, long offset);

    /// <summary>
    /// Up to <paramref name="take"/> rows of the game in board order, after <paramref name="skip"/> rows of
    /// those with a score of at most <paramref name="highest"/> (positions not set yet), and the number of
    /// rows with a score above the first row's and at most <paramref name="highest"/>.
    /// </summary>
    Task<(List<ScoreRow> Rows, long AboveFirst)> RowsAsync(string game, long highest, long skip, int take);
}

namespace Slimeherd.Leaderboard;

/// <summary>
/// Finds a page from the bucket counts: the bucket that holds its first row, so that only the rows of
/// one bucket are stepped over, however deep the page. Positions follow from the same counts: the first
/// row's is 1 + the rows of the buckets above + the higher rows of its own bucket.
/// </summary>
internal static class BoardPages
{
    public const int PageSize = 9;

    public static async Task<IReadOnlyList<ScoreRow>> LoadAsync(IBoardSnapshot board, string game, long offset)
    {
        // The top page starts at the best row: no counts to walk, one statement.
        (long Bucket, long Above)? spot = offset == 0 ? (ScoreBuckets.Of(long.MaxValue), 0) : await board.SpotAsync(game, offset);
        if (spot is not { } found)
        {
            return [];
        }
        long highest = ScoreBuckets.ScoresOf(found.Bucket).Highest;
        (List<ScoreRow> rows, long aboveFirst) = await board.RowsAsync(game, highest, offset - found.Above, PageSize);
        return rows.Count == 0 ? [] : WithPositions(rows, 1 + found.Above + aboveFirst, offset);
    }

    // A tie shares the position of the row above; a lower score has every row above it strictly higher.
    private static List<ScoreRow> WithPositions(List<ScoreRow> rows, long firstPosition, long offset)
    {
        var placed = new List<ScoreRow>(rows.Count);
        foreach (ScoreRow row in rows)
        {
            long position = placed.Count == 0 ? firstPosition
                : row.Score == placed[^1].Score ? placed[^1].Position
                : offset + placed.Count + 1;
            placed.Add(row with { Position = checked((int)position) });
        }
        return placed;
    }
}

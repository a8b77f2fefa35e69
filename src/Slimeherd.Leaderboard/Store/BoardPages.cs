namespace Slimeherd.Leaderboard;

/// <summary>
/// Finds a page from the bucket counts: the octave and then the bucket that holds its first row, so
/// that only the rows of one bucket are stepped over, however deep the page. Positions follow from
/// the same counts: the first row's is 1 + the rows of the buckets above + the higher rows of its own.
/// </summary>
internal static class BoardPages
{
    public const int PageSize = 9;

    public static async Task<IReadOnlyList<ScoreRow>> LoadAsync(IBoardSnapshot board, string game, long offset)
    {
        if (Locate(await board.OctavesAsync(game), offset, 0) is not { } octave
            || Locate(await board.BucketsAsync(game, octave.Key), offset, octave.Above) is not { } bucket)
        {
            return [];
        }
        long highest = ScoreBuckets.ScoresOf(bucket.Key).Highest;
        List<ScoreRow> rows = await board.RowsAsync(game, highest, offset - bucket.Above, PageSize);
        if (rows.Count == 0)
        {
            throw new InvalidDataException($"the row counts of bucket {bucket.Key} promise more rows than it holds");
        }
        long firstPosition = 1 + bucket.Above + await board.CountAboveAsync(game, rows[0].Score, highest);
        return WithPositions(rows, firstPosition, offset);
    }

    /// <summary>The entry that holds row <paramref name="offset"/>, with the rows above it, or null past the last.</summary>
    public static (long Key, long Above)? Locate(IReadOnlyList<(long Key, long Rows)> bestFirst, long offset, long above)
    {
        foreach ((long key, long rows) in bestFirst)
        {
            if (above + rows > offset)
            {
                return (key, above);
            }
            above += rows;
        }
        return null;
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

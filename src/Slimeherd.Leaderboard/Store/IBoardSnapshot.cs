namespace Slimeherd.Leaderboard;

/// <summary>The reads a page needs, all from one snapshot of a store.</summary>
internal interface IBoardSnapshot
{
    /// <summary>The octaves of the game that hold rows, as (key, rows), best first.</summary>
    Task<IReadOnlyList<(long Key, long Rows)>> OctavesAsync(string game);

    /// <summary>The buckets of one octave of the game that hold rows, as (key, rows), best first.</summary>
    Task<IReadOnlyList<(long Key, long Rows)>> BucketsAsync(string game, long octave);

    /// <summary>
    /// Up to <paramref name="take"/> rows of the game in board order, starting after <paramref name="skip"/>
    /// rows of those with a score of at most <paramref name="highest"/>; their positions are not set yet.
    /// </summary>
    Task<List<ScoreRow>> RowsAsync(string game, long highest, long skip, int take);

    /// <summary>The number of rows of the game with a score above <paramref name="score"/> and at most <paramref name="highest"/>.</summary>
    Task<long> CountAboveAsync(string game, long score, long highest);
}

namespace Slimeherd.Leaderboard;

/// <summary>The SQL of a page and a rank, the same for SQLite and PostgreSQL (named parameters "@name").</summary>
internal static class BoardQueries
{
    /// <summary>
    /// The bucket that holds row @offset, and the rows above it: the octave where the running count of the
    /// octaves (best first) passes @offset, then the bucket of that octave where it passes @offset.
    /// </summary>
    public const string Spot = """
        WITH octaves AS (
            SELECT key, rows, SUM(rows) OVER (ORDER BY key DESC ROWS UNBOUNDED PRECEDING) AS through
            FROM score_counts WHERE game = @game AND level = 0 AND rows > 0),
        octave AS (SELECT key, through - rows AS above FROM octaves WHERE through > @offset ORDER BY key DESC LIMIT 1),
        buckets AS (
            SELECT counts.key, counts.rows, octave.above + SUM(counts.rows) OVER (ORDER BY counts.key DESC ROWS UNBOUNDED PRECEDING) AS through
            FROM octave JOIN score_counts AS counts ON counts.game = @game AND counts.level = 1
                AND counts.key BETWEEN octave.key * 4096 AND octave.key * 4096 + 4095 AND counts.rows > 0)
        SELECT key, through - rows FROM buckets WHERE through > @offset ORDER BY key DESC LIMIT 1
        """;

    /// <summary>
    /// A page's rows from the top of a bucket (ties in the order their score was reached, id settling rows
    /// reached at the same instant), with the count of the rows of that bucket above the first of them.
    /// </summary>
    public const string Rows = """
        WITH page AS (
            SELECT name, score, level, pid, locale, reached_at, id FROM scores
            WHERE game = @game AND score <= @highest
            ORDER BY score DESC, reached_at, id LIMIT @take OFFSET @skip)
        SELECT name, score, level, pid, locale,
            (SELECT COUNT(*) FROM scores WHERE game = @game AND score > (SELECT MAX(score) FROM page) AND score <= @highest)
        FROM page ORDER BY score DESC, reached_at, id
        """;

    /// <summary>1 + the rows of the octaves above, of the buckets above in the score's octave, and of its own bucket above it.</summary>
    public const string Rank = """
        SELECT 1
            + COALESCE((SELECT SUM(rows) FROM score_counts WHERE game = @game AND level = 0 AND key > @octave), 0)
            + COALESCE((SELECT SUM(rows) FROM score_counts WHERE game = @game AND level = 1 AND key > @bucket AND key <= @octaveLast), 0)
            + (SELECT COUNT(*) FROM scores WHERE game = @game AND score > @score AND score <= @highest)
        """;

    /// <summary>The parameters of <see cref="Rank"/> for a score.</summary>
    public static IEnumerable<(string Name, long Value)> RankParameters(long score)
    {
        long bucket = ScoreBuckets.Of(score);
        long octave = ScoreBuckets.OctaveOf(bucket);
        yield return ("score", score);
        yield return ("bucket", bucket);
        yield return ("octave", octave);
        yield return ("octaveLast", ScoreBuckets.BucketsOf(octave).Last);
        yield return ("highest", ScoreBuckets.ScoresOf(bucket).Highest);
    }
}

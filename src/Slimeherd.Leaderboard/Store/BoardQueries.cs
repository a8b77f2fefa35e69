namespace Slimeherd.Leaderboard;

/// <summary>The SQL of a page and a rank, the same for SQLite and PostgreSQL (named parameters "@name").</summary>
internal static class BoardQueries
{
    /// <summary>
    /// The bucket that holds row @offset, and the rows above it: the octave where the running count of the
    /// octaves (best first) passes @offset, then the group of that octave, then the bucket of that group.
    /// Each step adds up at most 128 counts.
    /// </summary>
    public const string Spot = """
        WITH octave_counts AS (
            SELECT key, rows, SUM(rows) OVER (ORDER BY key DESC ROWS UNBOUNDED PRECEDING) AS through
            FROM score_counts WHERE game = @game AND level = 0 AND rows > 0),
        octave_spot AS (SELECT key, through - rows AS above FROM octave_counts WHERE through > @offset ORDER BY key DESC LIMIT 1),
        group_counts AS (
            SELECT counts.key, counts.rows, octave_spot.above + SUM(counts.rows) OVER (ORDER BY counts.key DESC ROWS UNBOUNDED PRECEDING) AS through
            FROM octave_spot JOIN score_counts AS counts ON counts.game = @game AND counts.level = 1
                AND counts.key BETWEEN octave_spot.key * 128 AND octave_spot.key * 128 + 127 AND counts.rows > 0),
        group_spot AS (SELECT key, through - rows AS above FROM group_counts WHERE through > @offset ORDER BY key DESC LIMIT 1),
        bucket_counts AS (
            SELECT counts.key, counts.rows, group_spot.above + SUM(counts.rows) OVER (ORDER BY counts.key DESC ROWS UNBOUNDED PRECEDING) AS through
            FROM group_spot JOIN score_counts AS counts ON counts.game = @game AND counts.level = 2
                AND counts.key BETWEEN group_spot.key * 32 AND group_spot.key * 32 + 31 AND counts.rows > 0)
        SELECT key, through - rows FROM bucket_counts WHERE through > @offset ORDER BY key DESC LIMIT 1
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

    /// <summary>
    /// 1 + the rows of the octaves above, of the groups above in the score's octave, of the buckets above in
    /// its group, and of its own bucket above it.
    /// </summary>
    public const string Rank = """
        SELECT 1
            + COALESCE((SELECT SUM(rows) FROM score_counts WHERE game = @game AND level = 0 AND key > @octave), 0)
            + COALESCE((SELECT SUM(rows) FROM score_counts WHERE game = @game AND level = 1 AND key > @group AND key <= @lastGroup), 0)
            + COALESCE((SELECT SUM(rows) FROM score_counts WHERE game = @game AND level = 2 AND key > @bucket AND key <= @lastBucket), 0)
            + (SELECT COUNT(*) FROM scores WHERE game = @game AND score > @score AND score <= @highest)
        """;

    /// <summary>The parameters of <see cref="Rank"/> for a score.</summary>
    public static IEnumerable<(string Name, long Value)> RankParameters(long score)
    {
        long bucket = ScoreBuckets.Of(score);
        long group = ScoreBuckets.GroupOf(bucket);
        long octave = ScoreBuckets.OctaveOf(bucket);
        yield return ("score", score);
        yield return ("bucket", bucket);
        yield return ("lastBucket", ScoreBuckets.LastBucketOf(group));
        yield return ("group", group);
        yield return ("lastGroup", ScoreBuckets.LastGroupOf(octave));
        yield return ("octave", octave);
        yield return ("highest", ScoreBuckets.ScoresOf(bucket).Highest);
    }
}

using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>The reads of a page on one SQLite read transaction.</summary>
internal sealed class SqliteBoardSnapshot(SqliteConnection connection, SqliteTransaction transaction) : IBoardSnapshot
{
    // Ties keep the order in which their score was reached; id settles rows reached at the same instant.
    private const string RowsQuery = """
        SELECT name, score, level, pid, locale FROM scores
        WHERE game = $game AND score <= $highest
        ORDER BY score DESC, reached_at, id LIMIT $take OFFSET $skip
        """;

    public Task<IReadOnlyList<(long Key, long Rows)>> OctavesAsync(string game) =>
        Task.FromResult(Counts("SELECT key, rows FROM score_counts WHERE game = $game AND level = 0 AND rows > 0 ORDER BY key DESC",
            game, first: 0, last: 0));

    public Task<IReadOnlyList<(long Key, long Rows)>> BucketsAsync(string game, long octave)
    {
        (long first, long last) = ScoreBuckets.BucketsOf(octave);
        return Task.FromResult(Counts(
            "SELECT key, rows FROM score_counts WHERE game = $game AND level = 1 AND key BETWEEN $first AND $last AND rows > 0 ORDER BY key DESC",
            game, first, last));
    }

    public Task<List<ScoreRow>> RowsAsync(string game, long highest, long skip, int take)
    {
        using SqliteCommand command = Command(RowsQuery, game);
        command.Parameters.AddWithValue("$highest", highest);
        command.Parameters.AddWithValue("$skip", skip);
        command.Parameters.AddWithValue("$take", take);
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<ScoreRow>(take);
        while (reader.Read())
        {
            rows.Add(new ScoreRow(reader.GetString(0), reader.GetInt64(1), reader.GetInt32(2), 0, reader.GetString(3), reader.GetString(4)));
        }
        return Task.FromResult(rows);
    }

    public Task<long> CountAboveAsync(string game, long score, long highest)
    {
        using SqliteCommand command = Command("SELECT COUNT(*) FROM scores WHERE game = $game AND score > $score AND score <= $highest", game);
        command.Parameters.AddWithValue("$score", score);
        command.Parameters.AddWithValue("$highest", highest);
        return Task.FromResult(Convert.ToInt64(command.ExecuteScalar()));
    }

    private IReadOnlyList<(long Key, long Rows)> Counts(string sql, string game, long first, long last)
    {
        using SqliteCommand command = Command(sql, game);
        command.Parameters.AddWithValue("$first", first);
        command.Parameters.AddWithValue("$last", last);
        using SqliteDataReader reader = command.ExecuteReader();
        var counts = new List<(long, long)>();
        while (reader.Read())
        {
            counts.Add((reader.GetInt64(0), reader.GetInt64(1)));
        }
        return counts;
    }

    private SqliteCommand Command(string sql, string game)
    {
        SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.Parameters.AddWithValue("$game", game);
        return command;
    }
}

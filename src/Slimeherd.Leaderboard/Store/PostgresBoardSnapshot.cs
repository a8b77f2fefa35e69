using Npgsql;

namespace Slimeherd.Leaderboard;

/// <summary>The reads of a page on one PostgreSQL repeatable-read transaction.</summary>
internal sealed class PostgresBoardSnapshot(NpgsqlConnection connection, NpgsqlTransaction transaction, CancellationToken cancel) : IBoardSnapshot
{
    // Ties keep the order in which their score was reached; id settles rows reached at the same instant.
    private const string RowsQuery = """
        SELECT name, score, level, pid, locale FROM scores
        WHERE game = @game AND score <= @highest
        ORDER BY score DESC, reached_at, id LIMIT @take OFFSET @skip
        """;

    public Task<IReadOnlyList<(long Key, long Rows)>> OctavesAsync(string game) =>
        CountsAsync("SELECT key, rows FROM score_counts WHERE game = @game AND level = 0 AND rows > 0 ORDER BY key DESC", game, 0, 0);

    public Task<IReadOnlyList<(long Key, long Rows)>> BucketsAsync(string game, long octave)
    {
        (long first, long last) = ScoreBuckets.BucketsOf(octave);
        return CountsAsync(
            "SELECT key, rows FROM score_counts WHERE game = @game AND level = 1 AND key BETWEEN @first AND @last AND rows > 0 ORDER BY key DESC",
            game, first, last);
    }

    public async Task<List<ScoreRow>> RowsAsync(string game, long highest, long skip, int take)
    {
        await using NpgsqlCommand command = Command(RowsQuery, game);
        command.Parameters.AddWithValue("highest", highest);
        command.Parameters.AddWithValue("skip", skip);
        command.Parameters.AddWithValue("take", take);
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel);
        var rows = new List<ScoreRow>(take);
        while (await reader.ReadAsync(cancel))
        {
            rows.Add(new ScoreRow(reader.GetString(0), reader.GetInt64(1), reader.GetInt32(2), 0, reader.GetString(3), reader.GetString(4)));
        }
        return rows;
    }

    public async Task<long> CountAboveAsync(string game, long score, long highest)
    {
        await using NpgsqlCommand command = Command("SELECT COUNT(*) FROM scores WHERE game = @game AND score > @score AND score <= @highest", game);
        command.Parameters.AddWithValue("score", score);
        command.Parameters.AddWithValue("highest", highest);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel));
    }

    private async Task<IReadOnlyList<(long Key, long Rows)>> CountsAsync(string sql, string game, long first, long last)
    {
        await using NpgsqlCommand command = Command(sql, game);
        if (sql.Contains("@first", StringComparison.Ordinal))
        {
            command.Parameters.AddWithValue("first", first);
            command.Parameters.AddWithValue("last", last);
        }
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel);
        var counts = new List<(long, long)>();
        while (await reader.ReadAsync(cancel))
        {
            counts.Add((reader.GetInt64(0), reader.GetInt64(1)));
        }
        return counts;
    }

    private NpgsqlCommand Command(string sql, string game)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        command.Parameters.AddWithValue("game", game);
        return command;
    }
}

/*
 * Runs the two page queries on a connection and transaction that the caller opens and disposes.
 * Each read disposes its reader before returning, which frees the connection for the next command.
 */
using Npgsql;

namespace Slimeherd.Leaderboard;

/// <summary>The reads of a page on one PostgreSQL connection, in its repeatable-read transaction when it has one.</summary>
internal sealed class PostgresBoardSnapshot(NpgsqlConnection connection, NpgsqlTransaction? transaction, CancellationToken cancel) : IBoardSnapshot
{
    public async Task<(long Bucket, long Above)?> SpotAsync(string game, long offset)
    {
        await using NpgsqlCommand command = Command(BoardQueries.Spot, game);
        command.Parameters.AddWithValue("offset", offset);
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel);
        // No row comes back when the offset reaches the row total: with 9 rows, offset 9 gives
        // null.
        return await reader.ReadAsync(cancel) ? (reader.GetInt64(0), reader.GetInt64(1)) : null;
    }

    public async Task<(List<ScoreRow> Rows, long AboveFirst)> RowsAsync(string game, long highest, long skip, int take)
    {
        await using NpgsqlCommand command = Command(BoardQueries.Rows, game);
        command.Parameters.AddWithValue("highest", highest);
        command.Parameters.AddWithValue("skip", skip);
        command.Parameters.AddWithValue("take", (long)take);
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel);
        var rows = new List<ScoreRow>(take);
        long aboveFirst = 0;
        while (await reader.ReadAsync(cancel))
        {
            // The 0 is a placeholder position, replaced in BoardPages.WithPositions.
            rows.Add(new ScoreRow(reader.GetString(0), reader.GetInt64(1), reader.GetInt32(2), 0, reader.GetString(3), reader.GetString(4)));
            // Every row carries the same count, so overwriting is harmless; an empty page leaves
            // 0. With bucket scores 90, 80, 80 and skip 2, it is 1.
            aboveFirst = reader.GetInt64(5);
        }
        return (rows, aboveFirst);
    }

    private NpgsqlCommand Command(string sql, string game)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        command.Parameters.AddWithValue("game", game);
        return command;
    }
}

using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>The reads of a page on one SQLite connection, in its read transaction when it has one.</summary>
internal sealed class SqliteBoardSnapshot(SqliteConnection connection, SqliteTransaction? transaction) : IBoardSnapshot
{
    public Task<(long Bucket, long Above)?> SpotAsync(string game, long offset)
    {
        using SqliteCommand command = Command(BoardQueries.Spot, game);
        command.Parameters.AddWithValue("@offset", offset);
        using SqliteDataReader reader = command.ExecuteReader();
        return Task.FromResult<(long, long)?>(reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : null);
    }

    public Task<(List<ScoreRow> Rows, long AboveFirst)> RowsAsync(string game, long highest, long skip, int take)
    {
        using SqliteCommand command = Command(BoardQueries.Rows, game);
        command.Parameters.AddWithValue("@highest", highest);
        command.Parameters.AddWithValue("@skip", skip);
        command.Parameters.AddWithValue("@take", take);
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<ScoreRow>(take);
        long aboveFirst = 0;
        while (reader.Read())
        {
            rows.Add(new ScoreRow(reader.GetString(0), reader.GetInt64(1), reader.GetInt32(2), 0, reader.GetString(3), reader.GetString(4)));
            aboveFirst = reader.GetInt64(5);
        }
        return Task.FromResult((rows, aboveFirst));
    }

    private SqliteCommand Command(string sql, string game)
    {
        SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.Parameters.AddWithValue("@game", game);
        return command;
    }
}

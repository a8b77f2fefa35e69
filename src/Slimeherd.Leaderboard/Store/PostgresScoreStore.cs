using System.Data;
using Npgsql;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The scores in a PostgreSQL database, which several server processes can share. Reads run on pooled
/// connections, each page in one repeatable-read transaction (one snapshot); this process's writes go
/// through one <see cref="SaveQueue"/>, and the writers of all processes take turns (see <see cref="PostgresSaveWriter"/>).
/// </summary>
internal sealed class PostgresScoreStore : IScoreStore
{
    private readonly NpgsqlDataSource data;
    private readonly SaveQueue saves;

    private PostgresScoreStore(NpgsqlDataSource data, SaveQueue saves)
    {
        this.data = data;
        this.saves = saves;
    }

    /// <summary>Connects, and creates or updates the tables.</summary>
    public static async Task<PostgresScoreStore> OpenAsync(string connectionString, CancellationToken cancel)
    {
        // The same few statements run all day: prepared once per connection, they skip the planner. No
        // statement changes the session, so a connection going back to the pool needs no reset.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        builder.MaxAutoPrepare = Math.Max(16, builder.MaxAutoPrepare);
        builder.NoResetOnClose = true;
        // A few connections per processor keep the database's processors busy without crowding them;
        // more requests wait for a free connection without holding a thread.
        if (!builder.ContainsKey("Maximum Pool Size"))
        {
            builder.MaxPoolSize = 2 * Environment.ProcessorCount;
        }
        NpgsqlDataSource data = NpgsqlDataSource.Create(builder.ConnectionString);
        try
        {
            await PostgresSchema.MigrateAsync(data, cancel);
            await using NpgsqlCommand last = data.CreateCommand("SELECT COALESCE(MAX(reached_at), 0) FROM scores");
            long lastReachedAt = Convert.ToInt64(await last.ExecuteScalarAsync(cancel));
            return new PostgresScoreStore(data, new SaveQueue(new PostgresSaveWriter(data, lastReachedAt)));
        }
        catch
        {
            await data.DisposeAsync();
            throw;
        }
    }

    public Task SaveAsync(SaveRequest save) => saves.SaveAsync(save);

    public async Task<IReadOnlyList<ScoreRow>> LoadPageAsync(string game, int page, CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await data.OpenConnectionAsync(cancel);
        long offset = (long)page * BoardPages.PageSize;
        if (page == 0)
        {
            // The top page is one statement, one snapshot of its own.
            return await BoardPages.LoadAsync(new PostgresBoardSnapshot(connection, null, cancel), game, offset);
        }
        await using NpgsqlTransaction snapshot = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel);
        IReadOnlyList<ScoreRow> rows = await BoardPages.LoadAsync(new PostgresBoardSnapshot(connection, snapshot, cancel), game, offset);
        await snapshot.CommitAsync(cancel);
        return rows;
    }

    public async Task<long> RankOfAsync(string game, long score, CancellationToken cancel)
    {
        await using NpgsqlCommand command = data.CreateCommand(BoardQueries.Rank);
        command.Parameters.AddWithValue("game", game);
        foreach ((string name, long value) in BoardQueries.RankParameters(score))
        {
            command.Parameters.AddWithValue(name, value);
        }
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel));
    }

    /// <summary>Copies every row, from one snapshot, into a new SQLite file that a server can run on.</summary>
    public static async Task CopyToSqliteAsync(NpgsqlDataSource data, string file, CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await data.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction snapshot = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel);
        await using var command = new NpgsqlCommand(
            "SELECT game, pid, name, score, level, check_number, locale, reached_at FROM scores ORDER BY id", connection, snapshot);
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel);
        await SqliteCopy.WriteAsync(file, reader, cancel);
    }

    public async ValueTask DisposeAsync()
    {
        await saves.DisposeAsync();
        await data.DisposeAsync();
    }
}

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

    public async Task<IReadOnlyList<ScoreRow>> LoadPageAsync(string game, int page, Board board, CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await data.OpenConnectionAsync(cancel);
        long offset = (long)page * BoardPages.PageSize;
        BoardQueries queries = BoardQueries.Of(board);
        if (page == 0)
        {
            // The top page is one statement, one snapshot of its own.
            return await BoardPages.LoadAsync(new PostgresBoardSnapshot(connection, null, queries, cancel), game, offset);
        }
        await using NpgsqlTransaction snapshot = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel);
        IReadOnlyList<ScoreRow> rows = await BoardPages.LoadAsync(new PostgresBoardSnapshot(connection, snapshot, queries, cancel), game, offset);
        await snapshot.CommitAsync(cancel);
        return rows;
    }

    public async Task<long> RankOfAsync(string game, long score, Board board, CancellationToken cancel)
    {
        await using NpgsqlCommand command = data.CreateCommand(BoardQueries.Of(board).Rank);
        command.Parameters.AddWithValue("game", game);
        foreach ((string name, long value) in BoardQueries.RankParameters(score))
        {
            command.Parameters.AddWithValue(name, value);
        }
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel));
    }

    public async Task<byte[]?> DeviceSecretAsync(string pid, CancellationToken cancel)
    {
        await using NpgsqlCommand command = data.CreateCommand(VerifiedQueries.DeviceSecret);
        command.Parameters.AddWithValue("pid", pid);
        return await command.ExecuteScalarAsync(cancel) as byte[];
    }

    public Task<byte[]> BindDeviceAsync(DeviceBinding binding) => saves.BindAsync(binding);

    public async Task<VerifiedStanding> StandingAsync(string game, string pid, string name, ulong seed, CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await data.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction snapshot = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel);
        await using var owner = new NpgsqlCommand(VerifiedQueries.RunOwner, connection, snapshot);
        owner.Parameters.AddWithValue("game", game);
        owner.Parameters.AddWithValue("seed", VerifiedQueries.SeedKey(seed));
        (string? runOwner, long runBest) = (null, 0);
        await using (NpgsqlDataReader found = await owner.ExecuteReaderAsync(cancel))
        {
            if (await found.ReadAsync(cancel))
            {
                (runOwner, runBest) = (found.GetString(0), found.GetInt64(1));
            }
        }
        await using var best = new NpgsqlCommand(VerifiedQueries.PlayerBest, connection, snapshot);
        best.Parameters.AddWithValue("game", game);
        best.Parameters.AddWithValue("pid", pid);
        best.Parameters.AddWithValue("name", name);
        object? playerBest = await best.ExecuteScalarAsync(cancel);
        await snapshot.CommitAsync(cancel);
        return new VerifiedStanding(runOwner, runBest, playerBest is long score ? score : null);
    }

    public Task<VerifiedOutcome> SaveVerifiedAsync(VerifiedScore score) => saves.SaveVerifiedAsync(score);

    public async Task<byte[]?> LoadReplayAsync(string game, long id, CancellationToken cancel)
    {
        await using NpgsqlCommand command = data.CreateCommand(VerifiedQueries.Replay);
        command.Parameters.AddWithValue("game", game);
        command.Parameters.AddWithValue("id", id);
        return await command.ExecuteScalarAsync(cancel) as byte[];
    }

    /// <summary>Copies every row of every table, from one snapshot, into a new SQLite file that a server can run on.</summary>
    public static async Task CopyToSqliteAsync(NpgsqlDataSource data, string file, CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await data.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction snapshot = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel);
        await SqliteCopy.WriteAsync(file, async table =>
        {
            var command = new NpgsqlCommand(table.Select, connection, snapshot);
            return await command.ExecuteReaderAsync(cancel);
        }, cancel);
    }

    public async ValueTask DisposeAsync()
    {
        await saves.DisposeAsync();
        await data.DisposeAsync();
    }
}

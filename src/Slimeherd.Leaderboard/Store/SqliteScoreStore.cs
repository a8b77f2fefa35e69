using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The scores in one SQLite file. Reads run on pooled read-only connections, each page in one read
/// transaction (one snapshot); every write goes through one <see cref="SaveQueue"/>.
/// </summary>
internal sealed class SqliteScoreStore : IScoreStore
{
    private readonly string readConnectionString;
    private readonly SaveQueue saves;

    private SqliteScoreStore(string readConnectionString, SaveQueue saves)
    {
        this.readConnectionString = readConnectionString;
        this.saves = saves;
    }

    /// <summary>
    /// Opens or creates the file and its folder and brings its tables up to date. A damaged file throws
    /// <see cref="DamagedDatabaseException"/>, or with <paramref name="setAside"/> is renamed to
    /// "FILE.damaged-N" and a new empty file takes its place; <paramref name="log"/> hears of it.
    /// </summary>
    public static SqliteScoreStore Open(string path, bool setAside, Action<string> log)
    {
        string fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        SqliteConnection writer;
        try
        {
            writer = OpenWriter(fullPath);
        }
        catch (DamagedDatabaseException damaged) when (setAside)
        {
            string keptAs = SqliteFiles.SetAside(fullPath);
            log($"{LeaderboardServerOptions.WarningPrefix}the leaderboard database '{fullPath}' was damaged ({damaged.Reason}); it is kept as '{keptAs}' and a new empty one is used.");
            writer = OpenWriter(fullPath);
        }
        return new SqliteScoreStore(ReadConnectionString(fullPath), new SaveQueue(new SqliteSaveWriter(writer)));
    }

    private static SqliteConnection OpenWriter(string fullPath)
    {
        var writer = new SqliteConnection(ConnectionString(fullPath, SqliteOpenMode.ReadWriteCreate, pooling: false));
        try
        {
            writer.Open();
            SqliteSchema.Execute(writer, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;");
            SqliteSchema.Migrate(writer);
            string check = Convert.ToString(SqliteSchema.Scalar(writer, "PRAGMA quick_check(1)")) ?? "";
            if (check != "ok")
            {
                throw new DamagedDatabaseException(fullPath, check);
            }
            return writer;
        }
        catch (SqliteException e) when (SqliteFiles.IsDamage(e))
        {
            writer.Dispose();
            SqliteConnection.ClearAllPools();
            throw new DamagedDatabaseException(fullPath, e.Message, e);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }

    public Task SaveAsync(SaveRequest save) => saves.SaveAsync(save);

    public async Task<IReadOnlyList<ScoreRow>> LoadPageAsync(string game, int page, CancellationToken cancel)
    {
        using SqliteConnection connection = OpenReader();
        // The top page is one statement; a deeper one reads the counts and the rows in one read transaction.
        using SqliteTransaction? snapshot = page == 0 ? null : connection.BeginTransaction(deferred: true);
        return await BoardPages.LoadAsync(new SqliteBoardSnapshot(connection, snapshot), game, (long)page * BoardPages.PageSize);
    }

    public Task<long> RankOfAsync(string game, long score, CancellationToken cancel)
    {
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = BoardQueries.Rank;
        command.Parameters.AddWithValue("@game", game);
        foreach ((string name, long value) in BoardQueries.RankParameters(score))
        {
            command.Parameters.AddWithValue("@" + name, value);
        }
        return Task.FromResult(Convert.ToInt64(command.ExecuteScalar()));
    }

    public async ValueTask DisposeAsync()
    {
        // Readers close first so that the writer, closing last, folds the write-ahead log into the file.
        using (var connection = new SqliteConnection(readConnectionString))
        {
            SqliteConnection.ClearPool(connection);
        }
        await saves.DisposeAsync();
    }

    private SqliteConnection OpenReader()
    {
        var connection = new SqliteConnection(readConnectionString);
        connection.Open();
        return connection;
    }

    public static string ReadConnectionString(string fullPath) => ConnectionString(fullPath, SqliteOpenMode.ReadOnly, pooling: true);

    private static string ConnectionString(string path, SqliteOpenMode mode, bool pooling) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        Pooling = pooling,
        DefaultTimeout = 10,
    }.ToString();
}

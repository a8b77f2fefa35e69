using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The scores in one SQLite file. Reads run on a fixed set of read-only connections (<see cref="SqliteReaders"/>),
/// each deeper page in one read transaction (one snapshot); every write goes through one <see cref="SaveQueue"/>.
/// </summary>
internal sealed class SqliteScoreStore : IScoreStore
{
    private readonly SqliteReaders readers;
    private readonly SaveQueue saves;

    private SqliteScoreStore(SqliteReaders readers, SaveQueue saves)
    {
        this.readers = readers;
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
        var readers = new SqliteReaders(ReadConnectionString(fullPath, pooling: false), Math.Max(4, Environment.ProcessorCount));
        return new SqliteScoreStore(readers, new SaveQueue(new SqliteSaveWriter(writer)));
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

    public Task<IReadOnlyList<ScoreRow>> LoadPageAsync(string game, int page, CancellationToken cancel) => readers.UseAsync(reader =>
    {
        // The top page is one statement; a deeper one reads the counts and the rows in one read transaction.
        using SqliteTransaction? snapshot = page == 0 ? null : reader.Snapshot();
        return BoardPages.LoadAsync(new SqliteBoardSnapshot(reader, snapshot), game, (long)page * BoardPages.PageSize).GetAwaiter().GetResult();
    }, cancel);

    public Task<long> RankOfAsync(string game, long score, CancellationToken cancel) => readers.UseAsync(reader =>
    {
        SqliteCommand command = reader.Command(BoardQueries.Rank);
        command.Parameters.AddWithValue("@game", game);
        foreach ((string name, long value) in BoardQueries.RankParameters(score))
        {
            command.Parameters.AddWithValue("@" + name, value);
        }
        return Convert.ToInt64(command.ExecuteScalar());
    }, cancel);

    public async ValueTask DisposeAsync()
    {
        // Readers close first so that the writer, closing last, folds the write-ahead log into the file.
        readers.Dispose();
        await saves.DisposeAsync();
    }

    public static string ReadConnectionString(string fullPath, bool pooling = true) => ConnectionString(fullPath, SqliteOpenMode.ReadOnly, pooling);

    private static string ConnectionString(string path, SqliteOpenMode mode, bool pooling) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        Pooling = pooling,
        DefaultTimeout = 10,
    }.ToString();
}

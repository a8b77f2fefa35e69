using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The SQLite file of all games' scores: one row per game, device and player name, holding that
/// player's best score. Reads run on pooled read-only connections; every write goes through one
/// <see cref="SaveQueue"/>.
/// </summary>
internal sealed class ScoreDatabase : IAsyncDisposable
{
    public const int PageSize = 9;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS scores (
            id INTEGER PRIMARY KEY,
            game TEXT NOT NULL,
            pid TEXT NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL,
            level INTEGER NOT NULL,
            check_number INTEGER NOT NULL,
            locale TEXT NOT NULL,
            reached_at INTEGER NOT NULL,
            UNIQUE (game, pid, name)
        );
        CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (game, score DESC, reached_at, id);
        """;

    // Ties keep the order in which their score was reached; id settles rows reached at the same instant.
    // The last column counts the scores above the page's first row, once, in the same snapshot.
    private const string PageQuery = """
        SELECT name, score, level, pid, locale,
               (SELECT COUNT(*) FROM scores WHERE game = $game AND score >
                   (SELECT score FROM scores WHERE game = $game ORDER BY score DESC, reached_at, id LIMIT 1 OFFSET $offset))
        FROM scores WHERE game = $game ORDER BY score DESC, reached_at, id LIMIT $size OFFSET $offset
        """;

    private const string RankQuery = "SELECT 1 + COUNT(*) FROM scores WHERE game = $game AND score > $score";

    private readonly string readConnectionString;
    private readonly SaveQueue saves;

    private ScoreDatabase(string readConnectionString, SaveQueue saves)
    {
        this.readConnectionString = readConnectionString;
        this.saves = saves;
    }

    /// <summary>Opens or creates the database file and its folder.</summary>
    public static ScoreDatabase Open(string path)
    {
        string fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var writer = new SqliteConnection(ConnectionString(fullPath, SqliteOpenMode.ReadWriteCreate, pooling: false));
        try
        {
            writer.Open();
            Execute(writer, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;");
            Execute(writer, Schema);
            return new ScoreDatabase(ConnectionString(fullPath, SqliteOpenMode.ReadOnly, pooling: true), new SaveQueue(writer));
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }

    /// <summary>Saves a score, keeping the better one when the row exists; completes once the save is on disk.</summary>
    public Task SaveAsync(SaveRequest save) => saves.SaveAsync(save);

    /// <summary>Rows <c>page * 9</c> to <c>page * 9 + 8</c> of the game, best first; empty beyond the end.</summary>
    public IReadOnlyList<ScoreRow> LoadPage(string game, int page)
    {
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = PageQuery;
        command.Parameters.AddWithValue("$game", game);
        command.Parameters.AddWithValue("$size", PageSize);
        long offset = (long)page * PageSize;
        command.Parameters.AddWithValue("$offset", offset);
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<ScoreRow>(PageSize);
        while (reader.Read())
        {
            long score = reader.GetInt64(1);
            int position = rows.Count == 0 ? 1 + reader.GetInt32(5) : PositionAfter(rows[^1], score, checked((int)(offset + rows.Count)));
            rows.Add(new ScoreRow(reader.GetString(0), score, reader.GetInt32(2), position, reader.GetString(3), reader.GetString(4)));
        }
        return rows;
    }

    // A tie shares the position of the row above; a lower score has every row above it strictly higher.
    private static int PositionAfter(ScoreRow above, long score, int rowsAbove) =>
        score == above.Score ? above.Position : rowsAbove + 1;

    /// <summary>1 + the number of rows of the game with a strictly higher score.</summary>
    public long RankOf(string game, long score)
    {
        using SqliteConnection connection = OpenReader();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = RankQuery;
        command.Parameters.AddWithValue("$game", game);
        command.Parameters.AddWithValue("$score", score);
        return (long)command.ExecuteScalar()!;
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

    private static string ConnectionString(string path, SqliteOpenMode mode, bool pooling) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        Pooling = pooling,
        DefaultTimeout = 10,
    }.ToString();

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

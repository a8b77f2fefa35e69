using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>Opens the store that the options name: a SQLite file, or a PostgreSQL database.</summary>
internal static class ScoreStores
{
    public static async Task<IScoreStore> OpenAsync(LeaderboardServerOptions options, Action<string> log, CancellationToken cancel)
    {
        if (options.PostgresConnectionString is { } postgres)
        {
            return await PostgresScoreStore.OpenAsync(postgres, cancel);
        }
        return SqliteScoreStore.Open(options.DatabasePath!, options.SetAsideDamagedDatabase, log);
    }

    /// <summary>A consistent copy of the board in a SQLite file; the store is read only, so a running server goes on undisturbed.</summary>
    public static async Task BackupAsync(LeaderboardServerOptions options, string file, CancellationToken cancel)
    {
        if (options.PostgresConnectionString is { } postgres)
        {
            await using Npgsql.NpgsqlDataSource data = Npgsql.NpgsqlDataSource.Create(postgres);
            await PostgresScoreStore.CopyToSqliteAsync(data, file, cancel);
            return;
        }
        string source = Path.GetFullPath(options.DatabasePath ?? throw new ArgumentException("No database is given."));
        if (!File.Exists(source))
        {
            throw new ArgumentException($"The database file \"{source}\" does not exist.");
        }
        if (Path.GetFullPath(file) == source)
        {
            throw new ArgumentException("The backup must go to another file than the database itself.");
        }
        using var connection = new SqliteConnection(SqliteScoreStore.ReadConnectionString(source));
        connection.Open();
        SqliteFiles.Backup(connection, file);
        SqliteConnection.ClearPool(connection);
    }
}

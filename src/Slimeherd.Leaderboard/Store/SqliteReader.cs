using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>One read-only connection of <see cref="SqliteReaders"/> and its prepared statements, used by one request at a time.</summary>
internal sealed class SqliteReader(string connectionString) : IDisposable
{
    private readonly SqliteConnection connection = new(connectionString);
    private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

    /// <summary>The statement of <paramref name="sql"/> with no parameters set, in <paramref name="transaction"/> or in none.</summary>
    public SqliteCommand Command(string sql, SqliteTransaction? transaction = null)
    {
        if (!commands.TryGetValue(sql, out SqliteCommand? command))
        {
            command = Open().CreateCommand();
            command.CommandText = sql;
            commands.Add(sql, command);
        }
        command.Transaction = transaction;
        command.Parameters.Clear();
        return command;
    }

    /// <summary>A read transaction: the statements in it read one snapshot.</summary>
    public SqliteTransaction Snapshot() => Open().BeginTransaction(deferred: true);

    private SqliteConnection Open()
    {
        if (connection.State != System.Data.ConnectionState.Open)
        {
            connection.Open();
        }
        return connection;
    }

    public void Dispose()
    {
        foreach (SqliteCommand command in commands.Values)
        {
            command.Dispose();
        }
        connection.Dispose();
    }
}

using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>Writes the tables read from another store into a new SQLite score file, then puts it in place.</summary>
internal static class SqliteCopy
{
    /// <summary>A table copied column for column; a row's bucket, where it has one, is worked out again from its score.</summary>
    public sealed record Table(string Name, string[] Columns, int? ScoreColumn = null, bool ById = false)
    {
        public string Select => $"SELECT {string.Join(", ", Columns)} FROM {Name}" + (ById ? " ORDER BY id" : "");

        public string Insert
        {
            get
            {
                IEnumerable<string> columns = ScoreColumn is null ? Columns : Columns.Append("bucket");
                return $"INSERT INTO {Name} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select((_, i) => "$c" + i))})";
            }
        }
    }

    /// <summary>Every table a board keeps, in the order they are copied.</summary>
    public static readonly Table[] Tables =
    [
        new("scores", ["game", "pid", "name", "score", "level", "check_number", "locale", "reached_at"], ScoreColumn: 3, ById: true),
        new("verified_scores", ["id", "game", "pid", "name", "score", "level", "continues", "locale", "reached_at", "seed", "replay"], ScoreColumn: 4, ById: true),
        new("verified_runs", ["game", "seed", "pid", "best"]),
        new("devices", ["pid", "secret_hash", "bound_at"]),
    ];

    /// <param name="read">Opens a reader of a table's <see cref="Table.Select"/>, all from one snapshot of the other store.</param>
    public static async Task WriteAsync(string file, Func<Table, Task<DbDataReader>> read, CancellationToken cancel)
    {
        string fullPath = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        string partial = fullPath + ".partial";
        File.Delete(partial);
        await using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
        {
            connection.Open();
            SqliteSchema.Migrate(connection);
            await using SqliteTransaction transaction = connection.BeginTransaction();
            foreach (Table table in Tables)
            {
                await using DbDataReader rows = await read(table);
                await CopyAsync(connection, table, rows, cancel);
            }
            transaction.Commit();
        }
        File.Move(partial, fullPath, overwrite: true);
    }

    private static async Task CopyAsync(SqliteConnection connection, Table table, DbDataReader rows, CancellationToken cancel)
    {
        await using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText = table.Insert;
        int count = table.Columns.Length + (table.ScoreColumn is null ? 0 : 1);
        for (int i = 0; i < count; i++)
        {
            insert.Parameters.Add(new SqliteParameter { ParameterName = "$c" + i });
        }
        while (await rows.ReadAsync(cancel))
        {
            for (int i = 0; i < table.Columns.Length; i++)
            {
                insert.Parameters[i].Value = rows.GetValue(i);
            }
            if (table.ScoreColumn is int score)
            {
                insert.Parameters[^1].Value = ScoreBuckets.Of(rows.GetInt64(score));
            }
            insert.ExecuteNonQuery();
        }
    }
}

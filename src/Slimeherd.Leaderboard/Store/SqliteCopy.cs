/*
 * Builds a complete SQLite score file from an open reader and swaps it in under the target name.
 * The rows go to a ".partial" neighbour, which gets its tables first and then all rows in one
 * transaction. The schema's insert trigger fills the bucket counts along the way. A failure or
 * cancellation before the final move leaves an existing target as it was.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>Writes rows read from another store into a new SQLite score file, then puts it in place.</summary>
internal static class SqliteCopy
{
    private const string Insert = """
        INSERT INTO scores (game, pid, name, score, level, check_number, locale, reached_at, bucket)
        VALUES ($game, $pid, $name, $score, $level, $check, $locale, $reached, $bucket)
        """;

    /// <param name="rows">game, pid, name, score, level, check_number, locale, reached_at, in that order.</param>
    public static async Task WriteAsync(string file, DbDataReader rows, CancellationToken cancel)
    {
        string fullPath = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        string partial = fullPath + ".partial";
        // A leftover partial would bring its old rows along, and they could collide with the new
        // ones.
        File.Delete(partial);
        await using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
        {
            connection.Open();
            SqliteSchema.Migrate(connection);
            await using SqliteTransaction transaction = connection.BeginTransaction();
            await using SqliteCommand insert = connection.CreateCommand();
            insert.CommandText = Insert;
            // The order must match the reader's columns, because values are bound by position.
            string[] names = ["$game", "$pid", "$name", "$score", "$level", "$check", "$locale", "$reached"];
            foreach (string name in names.Append("$bucket"))
            {
                insert.Parameters.Add(new SqliteParameter { ParameterName = name });
            }
            while (await rows.ReadAsync(cancel))
            {
                for (int i = 0; i < names.Length; i++)
                {
                    insert.Parameters[i].Value = rows.GetValue(i);
                }
                // The bucket is computed from column 3, the score, and goes to the last parameter.
                insert.Parameters[^1].Value = ScoreBuckets.Of(rows.GetInt64(3));
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        // The unpooled connection is closed by now, so no handle of it holds the partial.
        File.Move(partial, fullPath, overwrite: true);
    }
}

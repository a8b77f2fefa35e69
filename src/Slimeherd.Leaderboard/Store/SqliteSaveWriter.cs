/*
 * Writes batches of saves through one prepared upsert on a connection it owns. The constructor
 * needs the tables already migrated, since it reads the scores table and the upsert names the
 * bucket column. Each batch is one transaction, so it is stored whole or not at all, and the
 * schema's triggers adjust the bucket counts within it.
 */
using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>The only writing connection of a SQLite score file.</summary>
internal sealed class SqliteSaveWriter : ISaveWriter
{
    // A better score replaces the row; an equal or lower one leaves it as it is.
    private const string Upsert = """
        INSERT INTO scores (game, pid, name, score, level, check_number, locale, reached_at, bucket)
        VALUES ($game, $pid, $name, $score, $level, $check, $locale, $reached, $bucket)
        ON CONFLICT (game, pid, name) DO UPDATE SET
            score = excluded.score, level = excluded.level, check_number = excluded.check_number,
            locale = excluded.locale, reached_at = excluded.reached_at, bucket = excluded.bucket
        WHERE excluded.score > scores.score
        """;

    private static readonly string[] ParameterNames = ["$game", "$pid", "$name", "$score", "$level", "$check", "$locale", "$reached", "$bucket"];

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly ReachedClock clock;

    public SqliteSaveWriter(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText = Upsert;
        foreach (string name in ParameterNames)
        {
            upsert.Parameters.Add(new SqliteParameter { ParameterName = name });
        }
        // The clock starts from the highest stored reached_at, or from 0 when the table is empty.
        clock = new ReachedClock(Convert.ToInt64(SqliteSchema.Scalar(connection, "SELECT COALESCE(MAX(reached_at), 0) FROM scores")));
    }

    public void Write(IReadOnlyList<SaveRequest> saves)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        // The command must carry the connection's open transaction, or executing it throws.
        upsert.Transaction = transaction;
        foreach (SaveRequest save in saves)
        {
            Bind(save);
            // Two saves of one game, pid and name in a batch run in turn, so the second is
            // compared with the first's result.
            upsert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private void Bind(SaveRequest save)
    {
        SqliteParameterCollection parameters = upsert.Parameters;
        parameters["$game"].Value = save.Game;
        parameters["$pid"].Value = save.Pid;
        parameters["$name"].Value = save.Name;
        parameters["$score"].Value = save.Score;
        parameters["$level"].Value = save.Level;
        parameters["$check"].Value = save.Check;
        parameters["$locale"].Value = save.Locale;
        // This takes a value from the clock even when the upsert then leaves the row alone.
        parameters["$reached"].Value = clock.Next();
        // The bucket must follow the score, as the counts depend on it: 3000 and 3001 both give
        // 50652, so that rise changes no count.
        parameters["$bucket"].Value = ScoreBuckets.Of(save.Score);
    }

    public void Dispose()
    {
        upsert.Dispose();
        connection.Dispose();
    }
}

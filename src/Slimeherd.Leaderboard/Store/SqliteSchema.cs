using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The tables of a SQLite score file and the steps that bring an older file up to date. The file's
/// <c>user_version</c> is the last step applied; each step runs in the transaction that records it,
/// so a file is always at one version or the next. A new column is a new step at the end
/// (<c>ALTER TABLE scores ADD COLUMN ... NOT NULL DEFAULT ...</c>); steps are never edited once shipped.
/// </summary>
internal static class SqliteSchema
{
    private static readonly string[] Steps =
    [
        // 1: the first release's table, one row per game, device and player name.
        """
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
        """,
        // 2: each row's bucket, and the rows of each octave (level 0), group (1) and bucket (2), kept by
        // triggers in the transaction of every change (also a row deleted by hand).
        """
        ALTER TABLE scores ADD COLUMN bucket INTEGER NOT NULL DEFAULT 0;
        UPDATE scores SET bucket = score_bucket(score);
        CREATE TABLE score_counts (
            game TEXT NOT NULL,
            level INTEGER NOT NULL,
            key INTEGER NOT NULL,
            rows INTEGER NOT NULL,
            PRIMARY KEY (game, level, key)
        ) WITHOUT ROWID;
        INSERT INTO score_counts (game, level, key, rows) SELECT game, 0, bucket >> 12, COUNT(*) FROM scores GROUP BY game, bucket >> 12;
        INSERT INTO score_counts (game, level, key, rows) SELECT game, 1, bucket >> 5, COUNT(*) FROM scores GROUP BY game, bucket >> 5;
        INSERT INTO score_counts (game, level, key, rows) SELECT game, 2, bucket, COUNT(*) FROM scores GROUP BY game, bucket;
        CREATE TRIGGER scores_counted_on_insert AFTER INSERT ON scores BEGIN
            INSERT INTO score_counts (game, level, key, rows) VALUES (NEW.game, 0, NEW.bucket >> 12, 1), (NEW.game, 1, NEW.bucket >> 5, 1), (NEW.game, 2, NEW.bucket, 1)
                ON CONFLICT (game, level, key) DO UPDATE SET rows = rows + 1;
        END;
        CREATE TRIGGER scores_counted_on_delete AFTER DELETE ON scores BEGIN
            UPDATE score_counts SET rows = rows - 1 WHERE game = OLD.game
                AND ((level = 0 AND key = OLD.bucket >> 12) OR (level = 1 AND key = OLD.bucket >> 5) OR (level = 2 AND key = OLD.bucket));
        END;
        CREATE TRIGGER scores_counted_on_update AFTER UPDATE OF game, bucket ON scores
        WHEN OLD.game IS NOT NEW.game OR OLD.bucket IS NOT NEW.bucket BEGIN
            UPDATE score_counts SET rows = rows - 1 WHERE game = OLD.game
                AND ((level = 0 AND key = OLD.bucket >> 12) OR (level = 1 AND key = OLD.bucket >> 5) OR (level = 2 AND key = OLD.bucket));
            INSERT INTO score_counts (game, level, key, rows) VALUES (NEW.game, 0, NEW.bucket >> 12, 1), (NEW.game, 1, NEW.bucket >> 5, 1), (NEW.game, 2, NEW.bucket, 1)
                ON CONFLICT (game, level, key) DO UPDATE SET rows = rows + 1;
        END;
        """,
    ];

    public static int LatestVersion => Steps.Length;

    /// <summary>Applies the steps the file has not had yet, up to <paramref name="upTo"/>; refuses a file written by a newer server.</summary>
    public static void Migrate(SqliteConnection connection, int? upTo = null)
    {
        connection.CreateFunction("score_bucket", (long score) => ScoreBuckets.Of(score), isDeterministic: true);
        int version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"));
        if (version > LatestVersion)
        {
            throw new InvalidOperationException(
                $"The database was written by a newer leaderboard server (version {version}; this one knows up to {LatestVersion}).");
        }
        for (int step = version; step < (upTo ?? LatestVersion); step++)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            Execute(connection, Steps[step]);
            // PRAGMA takes no parameters; the number is ours, not outside input.
            Execute(connection, $"PRAGMA user_version = {step + 1}");
            transaction.Commit();
        }
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

using Npgsql;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The tables of a PostgreSQL board and the steps that bring an older one up to date. Table
/// <c>schema_versions</c> lists the steps applied; each step runs in the transaction that records it,
/// under a lock, so servers starting together apply it once. A new column is a new step at the end
/// (<c>ALTER TABLE scores ADD COLUMN ... NOT NULL DEFAULT ...</c>); steps are never edited once shipped.
/// </summary>
internal static class PostgresSchema
{
    /// <summary>The key of the advisory lock that every server takes to change the tables or write scores.</summary>
    public const long WriterLock = 0x5_1136_4E7D;

    private static readonly string[] Steps =
    [
        // 1: one row per game, device and player name, and the rows of each octave (level 0), group (1) and
        // bucket (2), kept by a trigger in the transaction of every change (also a row deleted by hand).
        """
        CREATE TABLE scores (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            game TEXT COLLATE "C" NOT NULL,
            pid TEXT COLLATE "C" NOT NULL,
            name TEXT COLLATE "C" NOT NULL,
            score BIGINT NOT NULL,
            level INTEGER NOT NULL,
            check_number INTEGER NOT NULL,
            locale TEXT NOT NULL,
            reached_at BIGINT NOT NULL,
            bucket BIGINT NOT NULL,
            UNIQUE (game, pid, name)
        );
        CREATE INDEX scores_by_rank ON scores (game, score DESC, reached_at, id);
        CREATE TABLE score_counts (
            game TEXT COLLATE "C" NOT NULL,
            level SMALLINT NOT NULL,
            key BIGINT NOT NULL,
            -- INTEGER, so that its sums are BIGINT, not the slower NUMERIC; a bucket never holds 2^31 rows.
            rows INTEGER NOT NULL,
            PRIMARY KEY (game, level, key)
        );
        CREATE FUNCTION count_score_rows() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            IF TG_OP IN ('UPDATE', 'DELETE') THEN
                UPDATE score_counts SET rows = rows - 1 WHERE game = OLD.game
                    AND ((level = 0 AND key = OLD.bucket >> 12) OR (level = 1 AND key = OLD.bucket >> 5) OR (level = 2 AND key = OLD.bucket));
            END IF;
            IF TG_OP IN ('UPDATE', 'INSERT') THEN
                INSERT INTO score_counts AS counts VALUES (NEW.game, 0, NEW.bucket >> 12, 1), (NEW.game, 1, NEW.bucket >> 5, 1), (NEW.game, 2, NEW.bucket, 1)
                    ON CONFLICT (game, level, key) DO UPDATE SET rows = counts.rows + 1;
            END IF;
            RETURN NULL;
        END
        $$;
        CREATE TRIGGER scores_counted AFTER INSERT OR DELETE ON scores
            FOR EACH ROW EXECUTE FUNCTION count_score_rows();
        CREATE TRIGGER scores_counted_on_update AFTER UPDATE OF game, bucket ON scores
            FOR EACH ROW WHEN (OLD.game IS DISTINCT FROM NEW.game OR OLD.bucket IS DISTINCT FROM NEW.bucket)
            EXECUTE FUNCTION count_score_rows();
        """,
    ];

    public static int LatestVersion => Steps.Length;

    /// <summary>Applies the steps the database has not had yet; refuses a database written by a newer server.</summary>
    public static async Task MigrateAsync(NpgsqlDataSource data, CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await data.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel);
        await ExecuteAsync(connection, $"SELECT pg_advisory_xact_lock({WriterLock})", cancel);
        await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS schema_versions (version INTEGER PRIMARY KEY, applied_at TIMESTAMPTZ NOT NULL DEFAULT now())", cancel);
        await using var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_versions", connection);
        int version = Convert.ToInt32(await read.ExecuteScalarAsync(cancel));
        if (version > LatestVersion)
        {
            throw new InvalidOperationException(
                $"The database was written by a newer leaderboard server (version {version}; this one knows up to {LatestVersion}).");
        }
        for (int step = version; step < LatestVersion; step++)
        {
            await ExecuteAsync(connection, Steps[step], cancel);
            await ExecuteAsync(connection, $"INSERT INTO schema_versions (version) VALUES ({step + 1})", cancel);
        }
        await transaction.CommitAsync(cancel);
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, string sql, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync(cancel);
    }
}

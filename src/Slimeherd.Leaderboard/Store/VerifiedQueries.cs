namespace Slimeherd.Leaderboard;

/// <summary>
/// The SQL of device secrets and verified runs, the same for SQLite and PostgreSQL (named parameters "@name";
/// in an upsert the row already stored is named by its table).
/// </summary>
internal static class VerifiedQueries
{
    public const string DeviceSecret = "SELECT secret_hash FROM devices WHERE pid = @pid";

    public const string BindDevice = "INSERT INTO devices (pid, secret_hash, bound_at) VALUES (@pid, @hash, @at) ON CONFLICT (pid) DO NOTHING";

    public const string RunOwner = "SELECT pid, best FROM verified_runs WHERE game = @game AND seed = @seed";

    public const string PlayerBest = "SELECT score FROM verified_scores WHERE game = @game AND pid = @pid AND name = @name";

    /// <summary>A run (its key, kept as "seed": see <see cref="ServedGames.RunKey"/>) belongs to the first device it is verified for; a further verification of it can only raise how far it went.</summary>
    public const string KeepRun = """
        INSERT INTO verified_runs (game, seed, pid, best) VALUES (@game, @seed, @pid, @score)
        ON CONFLICT (game, seed) DO UPDATE SET best = excluded.best WHERE excluded.best > verified_runs.best
        """;

    /// <summary>A better verified score replaces the row, its replay with it; an equal or lower one leaves it as it is.</summary>
    public const string KeepBest = """
        INSERT INTO verified_scores (game, pid, name, score, level, continues, locale, reached_at, bucket, seed, replay)
        VALUES (@game, @pid, @name, @score, @level, @continues, @locale, @reached, @bucket, @seed, @replay)
        ON CONFLICT (game, pid, name) DO UPDATE SET
            score = excluded.score, level = excluded.level, continues = excluded.continues, locale = excluded.locale,
            reached_at = excluded.reached_at, bucket = excluded.bucket, seed = excluded.seed, replay = excluded.replay
        WHERE excluded.score > verified_scores.score
        """;

    public const string Replay = "SELECT replay FROM verified_scores WHERE game = @game AND id = @id";

    /// <summary>The same run of the same device kept under another name: a player who renamed the run moves it, it is not on the board twice.</summary>
    public const string DropRenamed = """
        DELETE FROM verified_scores WHERE game = @game AND pid = @pid AND seed = @seed AND name <> @name AND score <= @score
        """;

    /// <summary>Seeds are 64-bit unsigned; both stores keep them as the signed number of the same bits.</summary>
    public static long SeedKey(ulong seed) => unchecked((long)seed);
}

/*
 * Loads generated players into SQLite or PostgreSQL, whichever the board names, and prints how
 * long it took. Both paths create the schema, drop the rank index, load the rows in bulk and build
 * the index again. SQLite then runs the remaining migrations under a clock of their own, while
 * PostgreSQL fills its count table with grouped queries. Rows supplies both with the same sequence
 * of scores, names and locales.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Slimeherd.Leaderboard;

namespace Slimeherd.LeaderboardBench;

/// <summary>
/// Fills a new board with N players' rows. The SQLite file is filled as the first release wrote it and
/// then brought up to date by the server's own migration, which is timed: what a large old board costs
/// on its first start. PostgreSQL is filled with COPY, the counts made in one pass.
/// </summary>
public static class BoardFiller
{
    /// <summary>
    /// Built once after the rows are in, which is cheaper than updating it at each insert.
    /// </summary>
    private const string RankIndex = "CREATE INDEX scores_by_rank ON scores (game, score DESC, reached_at, id)";
    private static readonly string[] Locales = ["", "fr", "de", "us", "br", "jp", "gb", "in"];

    /// <summary>
    /// The total includes index building, statistics and, for SQLite, the migration that is also
    /// reported separately.
    /// </summary>
    public static void Fill(BenchBoard board, long rows)
    {
        var clock = Stopwatch.StartNew();
        if (board.Postgres is null)
        {
            FillSqlite(board.SqlitePath!, rows);
        }
        else
        {
            FillPostgres(board.Postgres, rows);
        }
        Console.WriteLine($"fill: {rows} rows in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    private static void FillSqlite(string path, long rows)
    {
        // A board already at this path is lost. A missing file is no error.
        File.Delete(path);
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        // Stops at schema version 1, so the later Migrate call has an old board to upgrade.
        SqliteSchema.Migrate(connection, upTo: 1);
        // With the journal and syncing off, a crash can ruin the file, a fair price for a board
        // that can be filled again. A negative cache size counts in KiB, so this allows about 1
        // GB.
        SqliteSchema.Execute(connection, "DROP INDEX scores_by_rank; PRAGMA journal_mode = OFF; PRAGMA synchronous = OFF; PRAGMA cache_size = -1000000;");
        // One transaction holds all the inserts, which spares a commit for each row.
        using (SqliteTransaction transaction = connection.BeginTransaction())
        {
            using SqliteCommand insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO scores (game, pid, name, score, level, check_number, locale, reached_at) VALUES ($g, $p, $n, $s, $l, 0, $c, $r)";
            // ToArray makes the lazy Select add the parameters once. Each row then only changes
            // their values, so the order of names here must match the indexes used in the loop.
            SqliteParameter[] parameters = new[] { "$g", "$p", "$n", "$s", "$l", "$c", "$r" }.Select(name => insert.Parameters.Add(new SqliteParameter { ParameterName = name })).ToArray();
            // The fixed seed repeats the same players from run to run, and the PostgreSQL path
            // uses it too.
            var random = new Random(1);
            foreach (Row row in Rows(random, rows))
            {
                (parameters[0].Value, parameters[1].Value, parameters[2].Value, parameters[3].Value) = (BenchBoard.Game, row.Pid, row.Name, row.Score);
                (parameters[4].Value, parameters[5].Value, parameters[6].Value) = (row.Level, row.Locale, row.ReachedAt);
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        SqliteSchema.Execute(connection, RankIndex);
        // Turns journaling and full syncing back on before the clock starts, so the migration is
        // timed with their cost.
        SqliteSchema.Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;");
        var clock = Stopwatch.StartNew();
        SqliteSchema.Migrate(connection);
        Console.WriteLine($"migration of the {rows}-row board of the first release to buckets: {clock.Elapsed.TotalSeconds:0.0} s");
        SqliteSchema.Execute(connection, "ANALYZE");
    }

    private static void FillPostgres(string connectionString, long rows)
    {
        using (NpgsqlDataSource data = NpgsqlDataSource.Create(connectionString))
        {
            PostgresSchema.MigrateAsync(data, CancellationToken.None).GetAwaiter().GetResult();
        }
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        // Empties both tables, so earlier rows are lost. With user triggers off, COPY does no
        // trigger work per row, and the queries further down fill score_counts.
        Execute(connection, "TRUNCATE scores, score_counts; ALTER TABLE scores DISABLE TRIGGER USER; DROP INDEX scores_by_rank");
        using (NpgsqlBinaryImporter copy = connection.BeginBinaryImport(
            "COPY scores (game, pid, name, score, level, check_number, locale, reached_at, bucket) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (Row row in Rows(new Random(1), rows))
            {
                // The values must follow the column list in order and type, since binary COPY
                // doesn't convert them.
                copy.StartRow();
                copy.Write(BenchBoard.Game, NpgsqlDbType.Text);
                copy.Write(row.Pid, NpgsqlDbType.Text);
                copy.Write(row.Name, NpgsqlDbType.Text);
                copy.Write(row.Score, NpgsqlDbType.Bigint);
                copy.Write(row.Level, NpgsqlDbType.Integer);
                copy.Write(0, NpgsqlDbType.Integer);
                copy.Write(row.Locale, NpgsqlDbType.Text);
                copy.Write(row.ReachedAt, NpgsqlDbType.Bigint);
                copy.Write(ScoreBuckets.Of(row.Score), NpgsqlDbType.Bigint);
            }
            // Without Complete, disposing the importer cancels the COPY and its rows are
            // discarded.
            copy.Complete();
        }
        Execute(connection, RankIndex);
        // Counts the rows at three widths: 4096 buckets together, 32 together, and each bucket
        // alone. Bucket 10000 falls in group 2 at level 0, 312 at level 1 and 10000 at level 2.
        // Triggers come back on only after this.
        Execute(connection, """
            INSERT INTO score_counts SELECT game, 0, bucket >> 12, COUNT(*) FROM scores GROUP BY game, bucket >> 12;
            INSERT INTO score_counts SELECT game, 1, bucket >> 5, COUNT(*) FROM scores GROUP BY game, bucket >> 5;
            INSERT INTO score_counts SELECT game, 2, bucket, COUNT(*) FROM scores GROUP BY game, bucket;
            ALTER TABLE scores ENABLE TRIGGER USER;
            """);
        // VACUUM can't run inside a transaction, and several statements sent together form one, so
        // each VACUUM is sent by itself.
        Execute(connection, "VACUUM ANALYZE scores");
        Execute(connection, "VACUUM ANALYZE score_counts");
    }

    private static void Execute(NpgsqlConnection connection, string sql)
    {
        // Allows an hour, because index builds and grouped counts over a large table can outlast
        // the default timeout.
        using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 3600 };
        command.ExecuteNonQuery();
    }

    private sealed record Row(string Pid, string Name, long Score, int Level, string Locale, long ReachedAt);

    /// <summary>
    /// Yields rows one at a time, so memory use doesn't grow with the row count.
    /// </summary>
    private static IEnumerable<Row> Rows(Random random, long rows)
    {
        // Milliseconds times 1000 gives microseconds. Rows start 30 days back and lie 100
        // microseconds apart, so a million of them span 100 seconds.
        long start = DateTimeOffset.UtcNow.AddDays(-30).ToUnixTimeMilliseconds() * 1000;
        for (long i = 0; i < rows; i++)
        {
            long score = BenchBoard.PlayerScore(random);
            // The device number is unique, while names repeat after 100,000 rows. The level rises
            // by one per 10,000 points and stops at 41: a score of 25,000 gives level 3.
            yield return new Row($"device-{i:D9}", $"P{i % 100_000}", score, 1 + (int)Math.Min(40, score / 10_000), Locales[random.Next(Locales.Length)], start + i * 100);
        }
    }
}

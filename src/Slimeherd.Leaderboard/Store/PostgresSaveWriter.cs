using Npgsql;
using NpgsqlTypes;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The writing connection of one server process to a PostgreSQL board. Each batch takes the writers'
/// lock first, so the batches of several processes follow one another instead of locking the shared
/// bucket counts in opposite orders.
/// </summary>
internal sealed class PostgresSaveWriter : ISaveWriter
{
    // A better score replaces the row; an equal or lower one leaves it as it is.
    private const string Upsert = """
        INSERT INTO scores AS old (game, pid, name, score, level, check_number, locale, reached_at, bucket)
        VALUES (@game, @pid, @name, @score, @level, @check, @locale, @reached, @bucket)
        ON CONFLICT (game, pid, name) DO UPDATE SET
            score = excluded.score, level = excluded.level, check_number = excluded.check_number,
            locale = excluded.locale, reached_at = excluded.reached_at, bucket = excluded.bucket
        WHERE excluded.score > old.score
        """;

    private readonly NpgsqlDataSource data;
    private readonly ReachedClock clock;
    private NpgsqlConnection? connection;

    public PostgresSaveWriter(NpgsqlDataSource data, long lastReachedAt)
    {
        this.data = data;
        clock = new ReachedClock(lastReachedAt);
    }

    public void Write(IReadOnlyList<SaveRequest> saves)
    {
        NpgsqlConnection open = Connection();
        try
        {
            using NpgsqlTransaction transaction = open.BeginTransaction();
            using var batch = new NpgsqlBatch(open, transaction);
            batch.BatchCommands.Add(new NpgsqlBatchCommand($"SELECT pg_advisory_xact_lock({PostgresSchema.WriterLock})"));
            foreach (SaveRequest save in saves)
            {
                batch.BatchCommands.Add(UpsertOf(save));
            }
            batch.ExecuteNonQuery();
            transaction.Commit();
        }
        catch (Exception) when (open.FullState.HasFlag(System.Data.ConnectionState.Broken) || open.State != System.Data.ConnectionState.Open)
        {
            // The next batch opens a new connection; this one's saves were not answered.
            DropConnection();
            throw;
        }
    }

    private NpgsqlBatchCommand UpsertOf(SaveRequest save)
    {
        var command = new NpgsqlBatchCommand(Upsert);
        command.Parameters.Add(new NpgsqlParameter<string>("game", NpgsqlDbType.Text) { TypedValue = save.Game });
        command.Parameters.Add(new NpgsqlParameter<string>("pid", NpgsqlDbType.Text) { TypedValue = save.Pid });
        command.Parameters.Add(new NpgsqlParameter<string>("name", NpgsqlDbType.Text) { TypedValue = save.Name });
        command.Parameters.Add(new NpgsqlParameter<long>("score", NpgsqlDbType.Bigint) { TypedValue = save.Score });
        command.Parameters.Add(new NpgsqlParameter<int>("level", NpgsqlDbType.Integer) { TypedValue = save.Level });
        command.Parameters.Add(new NpgsqlParameter<int>("check", NpgsqlDbType.Integer) { TypedValue = save.Check });
        command.Parameters.Add(new NpgsqlParameter<string>("locale", NpgsqlDbType.Text) { TypedValue = save.Locale });
        command.Parameters.Add(new NpgsqlParameter<long>("reached", NpgsqlDbType.Bigint) { TypedValue = clock.Next() });
        command.Parameters.Add(new NpgsqlParameter<long>("bucket", NpgsqlDbType.Bigint) { TypedValue = ScoreBuckets.Of(save.Score) });
        return command;
    }

    private NpgsqlConnection Connection() => connection ??= data.OpenConnection();

    private void DropConnection()
    {
        connection?.Dispose();
        connection = null;
    }

    public void Dispose() => DropConnection();
}

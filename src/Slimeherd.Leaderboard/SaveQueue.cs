using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The single writer of the database. Saves that arrive together are written in one transaction
/// (one sync to disk for all of them), and each caller is answered only after that transaction
/// has committed, so an answered save survives a crash of the process.
/// </summary>
internal sealed class SaveQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    // A better score replaces the row; an equal or lower one leaves it as it is.
    private const string Upsert = """
        INSERT INTO scores (game, pid, name, score, level, check_number, locale, reached_at)
        VALUES ($game, $pid, $name, $score, $level, $check, $locale, $reached)
        ON CONFLICT (game, pid, name) DO UPDATE SET
            score = excluded.score, level = excluded.level, check_number = excluded.check_number,
            locale = excluded.locale, reached_at = excluded.reached_at
        WHERE excluded.score > scores.score
        """;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly Channel<PendingSave> pending = Channel.CreateBounded<PendingSave>(
        new BoundedChannelOptions(16 * MaxBatch) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Task writing;
    private long lastReachedAt;

    public SaveQueue(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = CreateUpsert(connection);
        lastReachedAt = ReadLastReachedAt(connection);
        writing = Task.Run(WriteUntilCompletedAsync);
    }

    public async Task SaveAsync(SaveRequest save)
    {
        var item = new PendingSave(save, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        await pending.Writer.WriteAsync(item);
        await item.Done.Task;
    }

    /// <summary>Writes what is still queued, then closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        pending.Writer.TryComplete();
        await writing;
        upsert.Dispose();
        await connection.DisposeAsync();
    }

    private async Task WriteUntilCompletedAsync()
    {
        var batch = new List<PendingSave>(MaxBatch);
        while (await pending.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && pending.Reader.TryRead(out PendingSave? item))
            {
                batch.Add(item);
            }
            WriteBatch(batch);
            batch.Clear();
        }
    }

    private void WriteBatch(List<PendingSave> batch)
    {
        try
        {
            WriteInTransaction(batch);
            batch.ForEach(item => item.Done.TrySetResult());
        }
        catch (Exception)
        {
            // One failing save must not fail the others: write them one by one.
            batch.ForEach(WriteAlone);
        }
    }

    private void WriteAlone(PendingSave item)
    {
        try
        {
            WriteInTransaction([item]);
            item.Done.TrySetResult();
        }
        catch (Exception e)
        {
            item.Done.TrySetException(e);
        }
    }

    private void WriteInTransaction(IReadOnlyList<PendingSave> items)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        upsert.Transaction = transaction;
        foreach (PendingSave item in items)
        {
            Bind(item.Save);
            upsert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private void Bind(SaveRequest save)
    {
        // Strictly increasing even when the clock stands still or steps back, so ties keep their arrival order.
        lastReachedAt = Math.Max(lastReachedAt + 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000);
        upsert.Parameters["$game"].Value = save.Game;
        upsert.Parameters["$pid"].Value = save.Pid;
        upsert.Parameters["$name"].Value = save.Name;
        upsert.Parameters["$score"].Value = save.Score;
        upsert.Parameters["$level"].Value = save.Level;
        upsert.Parameters["$check"].Value = save.Check;
        upsert.Parameters["$locale"].Value = save.Locale;
        upsert.Parameters["$reached"].Value = lastReachedAt;
    }

    private static SqliteCommand CreateUpsert(SqliteConnection connection)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = Upsert;
        foreach (string name in new[] { "$game", "$pid", "$name", "$score", "$level", "$check", "$locale", "$reached" })
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }
        return command;
    }

    private static long ReadLastReachedAt(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT COALESCE(MAX(reached_at), 0) FROM scores";
        return (long)command.ExecuteScalar()!;
    }

    private sealed record PendingSave(SaveRequest Save, TaskCompletionSource Done);
}

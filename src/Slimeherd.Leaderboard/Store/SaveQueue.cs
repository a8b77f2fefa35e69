using System.Threading.Channels;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Feeds the single writer of a store. Saves that arrive together are written in one transaction
/// (one sync to disk for all of them), and each caller is answered only after that transaction
/// has committed, so an answered save survives a crash of the process.
/// </summary>
internal sealed class SaveQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly ISaveWriter writer;
    private readonly Channel<PendingSave> pending = Channel.CreateBounded<PendingSave>(
        new BoundedChannelOptions(16 * MaxBatch) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Task writing;

    public SaveQueue(ISaveWriter writer)
    {
        this.writer = writer;
        writing = Task.Factory.StartNew(WriteUntilCompleted, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    public async Task SaveAsync(SaveRequest save)
    {
        var item = new PendingSave(save, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        await pending.Writer.WriteAsync(item);
        await item.Done.Task;
    }

    /// <summary>Writes what is still queued, then closes the writer.</summary>
    public async ValueTask DisposeAsync()
    {
        pending.Writer.TryComplete();
        await writing;
        writer.Dispose();
    }

    // The writer's connection is used from this one thread only.
    private void WriteUntilCompleted()
    {
        var batch = new List<PendingSave>(MaxBatch);
        while (pending.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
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
            writer.Write(batch.ConvertAll(item => item.Save));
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
            writer.Write([item.Save]);
            item.Done.TrySetResult();
        }
        catch (Exception e)
        {
            item.Done.TrySetException(e);
        }
    }

    private sealed record PendingSave(SaveRequest Save, TaskCompletionSource Done);
}

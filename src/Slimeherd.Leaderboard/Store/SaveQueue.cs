using System.Threading.Channels;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Feeds the single writer of a store. Writes that arrive together (saves, device bindings, verified scores)
/// are written in one transaction (one sync to disk for all of them), and each caller is answered only after
/// that transaction has committed, so an answered save survives a crash of the process.
/// </summary>
internal sealed class SaveQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly ISaveWriter writer;
    private readonly Channel<PendingWrite> pending = Channel.CreateBounded<PendingWrite>(
        new BoundedChannelOptions(16 * MaxBatch) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Task writing;

    public SaveQueue(ISaveWriter writer)
    {
        this.writer = writer;
        writing = Task.Factory.StartNew(WriteUntilCompleted, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    public Task SaveAsync(SaveRequest save) => WriteAsync(save);

    /// <summary>Binds the device id to the secret's hash when it is free; answers the hash the id is bound to.</summary>
    public async Task<byte[]> BindAsync(DeviceBinding binding) => (byte[])(await WriteAsync(binding))!;

    public async Task<VerifiedOutcome> SaveVerifiedAsync(VerifiedScore score) => (VerifiedOutcome)(await WriteAsync(score))!;

    private async Task<object?> WriteAsync(StoreWrite write)
    {
        var item = new PendingWrite(write, new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously));
        await pending.Writer.WriteAsync(item);
        return await item.Done.Task;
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
        var batch = new List<PendingWrite>(MaxBatch);
        while (pending.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < MaxBatch && pending.Reader.TryRead(out PendingWrite? item))
            {
                batch.Add(item);
            }
            WriteBatch(batch);
            batch.Clear();
        }
    }

    private void WriteBatch(List<PendingWrite> batch)
    {
        try
        {
            object?[] answers = writer.Write(batch.ConvertAll(item => item.Write));
            for (int i = 0; i < batch.Count; i++)
            {
                batch[i].Done.TrySetResult(answers[i]);
            }
        }
        catch (Exception)
        {
            // One failing write must not fail the others: write them one by one.
            batch.ForEach(WriteAlone);
        }
    }

    private void WriteAlone(PendingWrite item)
    {
        try
        {
            item.Done.TrySetResult(writer.Write([item.Write])[0]);
        }
        catch (Exception e)
        {
            item.Done.TrySetException(e);
        }
    }

    private sealed record PendingWrite(StoreWrite Write, TaskCompletionSource<object?> Done);
}

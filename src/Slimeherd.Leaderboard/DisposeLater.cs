namespace Slimeherd.Leaderboard;

/// <summary>Lets a plain disposable stand in a list of asynchronous ones.</summary>
internal sealed class DisposeLater(IDisposable part) : IAsyncDisposable
{
    public ValueTask DisposeAsync()
    {
        part.Dispose();
        return ValueTask.CompletedTask;
    }
}

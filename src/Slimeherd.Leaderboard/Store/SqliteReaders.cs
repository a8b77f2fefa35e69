using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>
/// A fixed set of read-only connections, one per processor, each keeping its statements prepared. A
/// request waits (without holding a thread) for a free connection, so however many requests come at
/// once only that many threads read, each on a warm page cache, and no statement is prepared twice.
/// </summary>
internal sealed class SqliteReaders : IDisposable
{
    private readonly SqliteReader[] all;
    private readonly Channel<SqliteReader> free;

    public SqliteReaders(string connectionString, int count)
    {
        all = Enumerable.Range(0, count).Select(_ => new SqliteReader(connectionString)).ToArray();
        free = Channel.CreateBounded<SqliteReader>(count);
        foreach (SqliteReader reader in all)
        {
            free.Writer.TryWrite(reader);
        }
    }

    public async Task<T> UseAsync<T>(Func<SqliteReader, T> read, CancellationToken cancel)
    {
        SqliteReader reader = await free.Reader.ReadAsync(cancel);
        try
        {
            return read(reader);
        }
        finally
        {
            free.Writer.TryWrite(reader);
        }
    }

    public void Dispose()
    {
        foreach (SqliteReader reader in all)
        {
            reader.Dispose();
        }
    }
}

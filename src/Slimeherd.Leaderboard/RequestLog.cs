using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;

namespace Slimeherd.Leaderboard;

/// <summary>
/// One short line per request. Lines wait in a bounded buffer and reach the sink on a thread of their
/// own, so a slow or stuck sink (a console nobody reads) never holds up a request: when the buffer is
/// full a line is dropped and counted, and the count is written as soon as the sink takes lines again.
/// Device ids appear only as a keyed hash whose key is made anew each time the server starts, so lines
/// of one run can be matched up but no id can be read back.
/// </summary>
internal sealed class RequestLog : IAsyncDisposable
{
    public const int DefaultCapacity = 4096;

    private const int MaxPathLength = 80;
    private const int MaxNoteLength = 200;
    private static readonly TimeSpan FlushLimit = TimeSpan.FromSeconds(2);

    private readonly Action<string>? sink;
    private readonly Channel<string>? lines;
    private readonly Task writing = Task.CompletedTask;
    private readonly byte[] hashKey = RandomNumberGenerator.GetBytes(32);
    private long dropped;

    public RequestLog(Action<string>? sink, int capacity = DefaultCapacity)
    {
        this.sink = sink;
        if (sink is not null)
        {
            lines = Channel.CreateBounded<string>(new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
            writing = Task.Factory.StartNew(WriteUntilCompleted, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    public bool Enabled => sink is not null;

    /// <summary>Lines dropped so far because the buffer was full.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Queues a line of the server's own; never waits.</summary>
    public void Write(string line)
    {
        if (lines is not null && !lines.Writer.TryWrite(line))
        {
            Interlocked.Increment(ref dropped);
        }
    }

    public void Write(string method, string path, Reply reply, TimeSpan elapsed)
    {
        if (sink is null)
        {
            return;
        }
        var line = new StringBuilder(128);
        line.Append(LogText.Escape(method, 16)).Append(' ').Append(LogText.Escape(path, MaxPathLength)).Append(' ').Append(reply.Status);
        line.Append(' ').Append(elapsed.TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        if (reply.PidHash is not null)
        {
            line.Append(" device ").Append(reply.PidHash);
        }
        if (reply.Note is not null)
        {
            line.Append(" (").Append(LogText.Escape(reply.Note, MaxNoteLength)).Append(')');
        }
        Write(line.ToString());
    }

    public string HashPid(string pid)
    {
        byte[] hash = HMACSHA256.HashData(hashKey, Encoding.UTF8.GetBytes(pid));
        return Convert.ToHexStringLower(hash, 0, 4);
    }

    /// <summary>Writes what is queued, waiting at most a moment for a stuck sink, and reports the lines dropped.</summary>
    public async ValueTask DisposeAsync()
    {
        if (lines is null)
        {
            return;
        }
        lines.Writer.TryComplete();
        await Task.WhenAny(writing, Task.Delay(FlushLimit));
    }

    private void WriteUntilCompleted()
    {
        ChannelReader<string> reader = lines!.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out string? line))
            {
                Deliver(line);
                ReportDropped();
            }
        }
        ReportDropped();
    }

    private void ReportDropped()
    {
        long count = Interlocked.Exchange(ref dropped, 0);
        if (count > 0)
        {
            Deliver($"Leaderboard log: {count} lines were dropped because the log was not being read fast enough");
        }
    }

    private void Deliver(string line)
    {
        try
        {
            sink!(line);
        }
        catch (Exception)
        {
            // A sink that fails loses its line, never the server.
        }
    }
}

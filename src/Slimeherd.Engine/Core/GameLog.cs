namespace Slimeherd.Engine.Core;

/// <summary>
/// The game's log: every line goes to the console and, once a folder is given, to a file there.
/// The most recent lines are kept in memory so tests and the host can read them back.
/// </summary>
public sealed class GameLog : IDisposable
{
    private const int KeptEntries = 2000;
    private readonly Queue<LogEntry> recent = new();
    private readonly HashSet<string> onceKeys = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private StreamWriter? file;

    /// <summary>Writes to the console as well; tests turn this off.</summary>
    public bool EchoToConsole { get; set; } = true;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public string? FilePath { get; private set; }

    public IReadOnlyCollection<LogEntry> Recent
    {
        get { lock (gate) return recent.ToArray(); }
    }

    /// <summary>The previous session's log is kept under the log's name with this ending.</summary>
    public const string PreviousSuffix = ".1";

    /// <summary>
    /// Starts writing to <paramref name="path"/> too, after keeping the log already there as
    /// <paramref name="path"/>.1 (the session before, so a crash can still be read after the next start);
    /// a file that cannot be opened leaves the console only.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            KeepPrevious(path);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            lock (gate)
            {
                file?.Dispose();
                file = new StreamWriter(stream) { AutoFlush = true };
                FilePath = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"log file '{path}' cannot be written ({e.Message}); logging to the console only");
        }
    }

    private void KeepPrevious(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, path + PreviousSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"the previous log '{path}' could not be kept as '{path + PreviousSuffix}' ({e.Message}); it is written over");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a line only the first time its key is seen.</summary>
    public void Once(string key, LogLevel level, string message)
    {
        lock (gate)
        {
            if (!onceKeys.Add(key)) return;
        }
        Write(level, message);
    }

    public bool Contains(string fragment)
    {
        lock (gate) return recent.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            if (level == LogLevel.Warning) WarningCount++;
            recent.Enqueue(new LogEntry(level, message));
            while (recent.Count > KeptEntries) recent.Dequeue();
            try
            {
#pragma warning disable RS0030 // a log line's time stamp is not simulation time
                file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {prefix}{message}");
#pragma warning restore RS0030
            }
            catch (IOException)
            {
                file = null;
            }
        }
        if (EchoToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(prefix + message);
            else Console.Error.WriteLine(prefix + message);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Services;

/// <summary>
/// The player's stored settings: integers and strings by key, in one JSON file. Every write replaces
/// the file atomically (temporary file, flush, rename). A file that cannot be used is set aside under
/// a new name, logged, and the game goes on with defaults; entries that cannot be read are logged, and
/// the file as it was is copied aside before the first write that leaves them out. A failed write is
/// logged once and kept in <see cref="SaveProblem"/> for the game to tell the player.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A player's settings take a few hundred bytes; a file beyond this is set aside unread.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const int MaxLoggedEntries = 10;

    private readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly GameLog log;
    private readonly string? path;
    private readonly HashSet<string> rangeWarnings = new(StringComparer.Ordinal);
    private byte[]? unwrittenOriginal;
    private bool protectUnreadFile;
    private bool writeFailureLogged;
    private int batchDepth;
    private bool batchChanged;

    private SettingsStore(string? path, GameLog log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>Settings that live only as long as the process (tests, benchmarks).</summary>
    public static SettingsStore InMemory(GameLog log) => new(null, log);

    /// <summary>Opens the settings file of <paramref name="folder"/>, or starts empty when there is none.</summary>
    public static SettingsStore Open(string folder, GameLog log)
    {
        var store = new SettingsStore(Path.Combine(folder, FileName), log);
        store.Load();
        return store;
    }

    public string? FilePath => path;

    /// <summary>Why the last write did not reach the file (or why nothing is written); null while saving works.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Number of times the file was written; lets tests see the write order.</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// The whole number under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is absent or
    /// outside <paramref name="min"/> to <paramref name="max"/> (a hand-edited wallet of -5000): logged once.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        if (!ints.TryGetValue(key, out var value)) return defaultValue;
        if (value >= min && value <= max) return value;
        if (rangeWarnings.Add(key + "=" + value.ToString(CultureInfo.InvariantCulture)))
            log.Warn($"settings: '{key}' is {value}, outside {min} to {max}; using {defaultValue}");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out var old) && old == value && !strings.ContainsKey(key)) return;
        strings.Remove(key);
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key)) return;
        ints.Remove(key);
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        Save();
    }

    /// <summary>
    /// Holds the changes made until the returned scope ends and then writes them in one file replace,
    /// so a crash in between leaves either none of them or all of them (a purchase: the gems and the look).
    /// </summary>
    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private void EndBatch()
    {
        if (--batchDepth > 0 || !batchChanged) return;
        batchChanged = false;
        Save();
    }

    private sealed class BatchScope(SettingsStore store) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            store.EndBatch();
        }
    }

    private void Load()
    {
        if (path == null) return;
        byte[]? bytes;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return;
            if (file.Length > MaxFileBytes)
            {
                SetAside($"it is {file.Length} bytes long, far more than settings ever take, and was not read");
                return;
            }
            bytes = ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside("it cannot be read: " + e.Message);
            return;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            log.Error($"settings: '{path}' is not a usable file name ({e.Message}); starting with defaults");
            return;
        }
        if (bytes == null)
        {
            SetAside($"it grew past {MaxFileBytes} bytes while it was read");
            return;
        }
        var read = SettingsFileReader.Read(bytes);
        if (read.Refusal != null)
        {
            SetAside(read.Refusal);
            return;
        }
        foreach (var (key, value) in read.Ints) ints[key] = value;
        foreach (var (key, value) in read.Strings) strings[key] = value;
        LogSome(LogLevel.Info, "settings: read in another form", read.Converted);
        LogSome(LogLevel.Warning, "settings: dropped", read.Dropped);
        if (read.Dropped.Count > 0) unwrittenOriginal = bytes;
    }

    private void LogSome(LogLevel level, string heading, List<string> lines)
    {
        foreach (var line in lines.Take(MaxLoggedEntries)) log.Write(level, $"{heading} {line}");
        if (lines.Count > MaxLoggedEntries) log.Write(level, $"{heading} {lines.Count - MaxLoggedEntries} more entries");
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/>.</summary>
    private static byte[]? ReadAtMost(string file, long limit)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var kept = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            kept.Write(buffer, 0, read);
            if (kept.Length > limit) return null;
        }
        return kept.ToArray();
    }

    /// <summary>
    /// Moves a file that cannot be used out of the way, so the next write cannot replace it. When even that
    /// fails, the store stops writing altogether: the player's file is worth more than this session's changes.
    /// </summary>
    private void SetAside(string reason)
    {
        string aside = FreeName("unreadable");
        try
        {
            File.Move(path!, aside);
            log.Error($"settings file could not be used ({reason}); kept it as '{aside}' and started with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            protectUnreadFile = true;
            SaveProblem = $"'{path}' could not be read nor moved aside ({e.Message}), so nothing is written over it";
            log.Error($"settings file could not be used ({reason}) nor set aside ({e.Message}); starting with defaults and saving nothing");
        }
    }

    /// <summary>"settings.json.KIND-N" with the first N that is not taken yet.</summary>
    private string FreeName(string kind)
    {
        for (int n = 1; ; n++)
        {
            string name = $"{path}.{kind}-{n.ToString(CultureInfo.InvariantCulture)}";
            if (!File.Exists(name)) return name;
        }
    }

    /// <summary>Before the first write that leaves out what could not be read, the file is kept as it was.</summary>
    private bool KeepOriginalBeforeWriting()
    {
        if (unwrittenOriginal == null) return true;
        string copy = FreeName("original");
        try
        {
            using (var stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(unwrittenOriginal);
                stream.Flush(flushToDisk: true);
            }
            log.Warn($"settings: kept the file as it was in '{copy}', since the next write leaves out what could not be read");
            unwrittenOriginal = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure($"a copy of it could not be kept as '{copy}' ({e.Message})");
            return false;
        }
    }

    private void Save()
    {
        if (batchDepth > 0)
        {
            batchChanged = true;
            return;
        }
        WriteCount++;
        if (path == null || protectUnreadFile) return;
        if (!KeepOriginalBeforeWriting()) return;
        var doc = new JsonObject
        {
            [SettingsFileReader.IntsSection] = new JsonObject(ints.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
            [SettingsFileReader.StringsSection] = new JsonObject(strings.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
        };
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    doc.WriteTo(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            SaveProblem = null;
            writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ReportWriteFailure(e.Message);
        }
    }

    private void ReportWriteFailure(string reason)
    {
        SaveProblem = $"'{path}' cannot be written ({reason})";
        if (!writeFailureLogged) log.Error($"settings cannot be saved to '{path}' ({reason}); keeping them in memory");
        writeFailureLogged = true;
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Services;

/// <summary>
/// The player's stored settings: integers and strings by key, in one JSON file. Every write replaces
/// the file atomically (temporary file, flush, rename). A file that cannot be read is set aside under
/// a new name, logged once, and the game goes on with defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly GameLog log;
    private readonly string? path;
    private readonly HashSet<string> rangeWarnings = new(StringComparer.Ordinal);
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
        if (path == null || !File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings file '{path}' cannot be read ({e.Message}); starting with defaults");
            return;
        }
        if (!TryParse(text, out var error))
        {
            ints.Clear();
            strings.Clear();
            SetAside(error);
        }
    }

    private bool TryParse(string text, out string error)
    {
        error = "";
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                error = "it is not a JSON object";
                return false;
            }
            if (root["ints"] is JsonObject intValues)
            {
                foreach (var (key, node) in intValues)
                {
                    if (node is JsonValue v && v.TryGetValue<int>(out var i)) ints[key] = i;
                    else log.Warn($"settings: '{key}' is not a whole number and was dropped");
                }
            }
            else if (root["ints"] != null)
            {
                error = "'ints' is not an object";
                return false;
            }
            if (root["strings"] is JsonObject stringValues)
            {
                foreach (var (key, node) in stringValues)
                {
                    if (node is JsonValue v && v.TryGetValue<string>(out var s)) strings[key] = s;
                    else log.Warn($"settings: '{key}' is not a text and was dropped");
                }
            }
            else if (root["strings"] != null)
            {
                error = "'strings' is not an object";
                return false;
            }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private void SetAside(string reason)
    {
        string aside = $"{path}.unreadable-{WriteCountStamp()}";
        try
        {
            File.Move(path!, aside, overwrite: true);
            log.Error($"settings file could not be read ({reason}); kept it as '{aside}' and started with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings file could not be read ({reason}) nor set aside ({e.Message}); starting with defaults");
        }
    }

    private string WriteCountStamp()
    {
        // A name that does not clash with an earlier unreadable file.
        for (int n = 1; ; n++)
        {
            if (!File.Exists($"{path}.unreadable-{n}")) return n.ToString();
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
        if (path == null) return;
        var doc = new JsonObject
        {
            ["ints"] = new JsonObject(ints.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
            ["strings"] = new JsonObject(strings.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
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
            writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureLogged) log.Error($"settings cannot be saved to '{path}' ({e.Message}); keeping them in memory");
            writeFailureLogged = true;
        }
    }
}

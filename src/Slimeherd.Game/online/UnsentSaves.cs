using System.Text.Json;
using System.Text.Json.Serialization;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// The runs that have not reached the leaderboard yet, oldest first. They live in "unsent-saves.json"
/// in the data folder (in memory when there is none), rewritten whole and atomically on every change,
/// so a run kept here survives the server being down, the game closing and a crash. A file that
/// cannot be read is set aside, never thrown away. One list per host.
/// </summary>
public sealed class UnsentSaves
{
    public const string FileName = "unsent-saves.json";
    public const int FormatVersion = 1;

    /// <summary>At most this many runs wait; past it the lowest score makes room (the board keeps each player's best).</summary>
    public const int Capacity = 100;

    /// <summary>A file larger than this is no list of saves: it is set aside unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const string HostKey = "UnsentSaves";

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        MaxDepth = 8,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly string? path;
    private readonly GameLog log;
    private readonly List<UnsentSave> saves = new();
    private bool writeFailureLogged;
    private bool protectFile;
    private long lastId;

    public UnsentSaves(string? folder, GameLog log)
    {
        path = folder != null ? Path.Combine(folder, FileName) : null;
        this.log = log;
        Load();
    }

    /// <summary>The list of the host's data folder, made on first use.</summary>
    public static UnsentSaves For(Runtime runtime)
    {
        if (runtime.HostData.TryGetValue(HostKey, out var kept) && kept is UnsentSaves list) return list;
        list = new UnsentSaves(runtime.Options.DataFolder, runtime.Log);
        runtime.HostData[HostKey] = list;
        return list;
    }

    public string? FilePath => path;

    public int Count => saves.Count;

    /// <summary>The oldest run waiting, or null.</summary>
    public UnsentSave? Oldest => saves.Count > 0 ? saves[0] : null;

    public IReadOnlyList<UnsentSave> All => saves;

    public bool Contains(long id) => saves.Exists(s => s.id == id);

    /// <summary>Keeps a run (numbered after every run kept so far) and writes the list; returns its number.</summary>
    public long Add(UnsentSave save)
    {
        save.id = ++lastId;
        if (saves.Count >= Capacity) MakeRoom();
        saves.Add(save);
        Write();
        return save.id;
    }

    /// <summary>Changes the name of a waiting run (its save goes again, under that name); false when it is not waiting any more.</summary>
    public bool Rename(long id, string name)
    {
        var save = saves.Find(s => s.id == id);
        if (save == null) return false;
        save.name = name;
        save.saved = false;
        Write();
        return true;
    }

    /// <summary>The run's save has reached the server; its replay is still to go.</summary>
    public void MarkSaved(long id)
    {
        var save = saves.Find(s => s.id == id);
        if (save == null || save.saved) return;
        save.saved = true;
        Write();
    }

    public void Remove(long id)
    {
        if (saves.RemoveAll(s => s.id == id) > 0) Write();
    }

    private void MakeRoom()
    {
        var lowest = saves.MinBy(s => s.score)!;
        saves.Remove(lowest);
        log.Warn($"unsent saves: {Capacity} runs are waiting; the lowest ({lowest.score} by {lowest.name}) gives way");
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        string reason;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > MaxFileBytes)
            {
                SetAside($"it is {size} bytes, more than a list of saves can be");
                return;
            }
            var file = JsonSerializer.Deserialize<SaveFile>(File.ReadAllText(path), Json);
            if (file?.saves != null)
            {
                foreach (var save in file.saves)
                {
                    if (save is { IsComplete: true } && !Contains(save.id)) saves.Add(save);
                    else log.Warn("unsent saves: an entry without a name, game, device or number was dropped");
                }
                saves.Sort((a, b) => a.id.CompareTo(b.id));
                lastId = saves.Count > 0 ? saves[^1].id : 0;
                if (saves.Count > 0) log.Info($"unsent saves: {saves.Count} run(s) waiting to be sent");
                return;
            }
            reason = "it holds no list of saves";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            protectFile = true;
            log.Error($"unsent saves: '{path}' cannot be read ({e.Message}); it is left as it is and runs are kept for this session only");
            return;
        }
        SetAside(reason);
    }

    private void SetAside(string reason)
    {
        saves.Clear();
        try
        {
            string aside = AtomicFile.SetAside(path!);
            log.Error($"unsent saves: '{path}' could not be read ({reason}); kept it as '{aside}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may still hold runs: nothing is written over it this session.
            protectFile = true;
            log.Error($"unsent saves: '{path}' could not be read ({reason}) nor set aside ({e.Message}); it is left as it is");
        }
    }

    private void Write()
    {
        if (path == null || protectFile) return;
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(new SaveFile { version = FormatVersion, saves = saves.ToArray() }, Json));
            writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureLogged) log.Error($"unsent saves cannot be written to '{path}' ({e.Message}); they are kept for this session only");
            writeFailureLogged = true;
        }
    }

    private sealed class SaveFile
    {
        public int version;
        public UnsentSave[]? saves;
    }
}

using System.Text.Json.Serialization;

namespace Slimeherd.Game;

/// <summary>
/// One finished run waiting to reach the leaderboard: the six fields of a save request, numbered in
/// the order the runs were kept. <see cref="replay"/> names a replay file of the run (in the data
/// folder's "replays"), for a server that checks runs; an entry without one is a plain save. An entry
/// whose save has gone and whose replay has not is <see cref="saved"/>.
/// </summary>
public sealed class UnsentSave
{
    public long id;
    public string name = "";
    public string pid = "";
    public int level;
    public long score;
    public int check;
    public string game = "";
    public string? replay;

    /// <summary>The save has reached the server; the replay is still to go.</summary>
    public bool saved;

    /// <summary>The replay itself, when there is no data folder to keep it in (this session only).</summary>
    [JsonIgnore]
    public byte[]? replayBytes;

    [JsonIgnore]
    public bool HasReplay => replay != null || replayBytes != null;

    /// <summary>Whether the entry carries what a save request needs.</summary>
    [JsonIgnore]
    public bool IsComplete => id > 0 && name.Length > 0 && game.Length > 0 && pid.Length > 0;
}

using System.Text.Json;

namespace Slimeherd.Game;

/// <summary>One row of a leaderboard page. Keys are matched by their exact name; other keys are ignored.</summary>
public sealed class LeaderBoardScore
{
    public string name = "";

    /// <summary>The score as decimal digits (a JSON string, so that no reader rounds a 64-bit value).</summary>
    public string score = "";

    public int level;

    /// <summary>The row's place on the leaderboard.</summary>
    public int position;

    /// <summary>The device identifier of the device that saved the score.</summary>
    public string pid = "";

    /// <summary>The player's two-letter lower-case country code.</summary>
    public string locale = "";

    /// <summary>The server played the run behind this score again and it reached it (servers that check runs send it).</summary>
    public bool verified;

    /// <summary>The continues that verified run used.</summary>
    public int continues;

    /// <summary>The verified run's id, for watching its replay; 0 when the score is not verified.</summary>
    public long id;

    /// <summary>Reads one row object; throws <see cref="JsonException"/> for text that is not one.</summary>
    public static LeaderBoardScore CreateFromJSON(string jsonString) =>
        JsonSerializer.Deserialize<LeaderBoardScore>(jsonString, LeaderBoardJson.Options) ?? throw new JsonException("the row is null");
}

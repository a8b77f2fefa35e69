namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// What the tests of other things serve: many boards and limits no test reaches, so that the tests of
/// saving, paging and durability are not cut short by the limits made for hostile clients.
/// </summary>
public static class OpenLimits
{
    public static readonly LeaderboardLimits Limits = new()
    {
        ConnectionsPerAddress = 5_000,
        RequestsPerSecondPerAddress = 1_000_000,
        SavesPerMinutePerAddress = 1_000_000,
        SavesPerMinutePerDevice = 1_000_000,
    };

    /// <summary>"g", "kill", the longest name allowed, and "game1" to "game999" (see <see cref="LeaderboardHost.NewGame"/>).</summary>
    public static readonly IReadOnlyList<string> Games = ["g", "kill", new string('g', 64), .. Enumerable.Range(1, 999).Select(i => $"game{i}")];

    public static LeaderboardServerOptions Options(string databasePath) => new() { DatabasePath = databasePath, Games = Games, Limits = Limits };
}

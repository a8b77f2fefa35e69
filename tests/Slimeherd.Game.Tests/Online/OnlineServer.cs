using System.Net;
using Slimeherd.Leaderboard;

namespace Slimeherd.Game.Tests.Online;

/// <summary>
/// The real leaderboard server on 127.0.0.1 with a free port and a database in a temporary folder,
/// shared by the tests of a class. Tests keep apart by game name; rows can be put in directly.
/// </summary>
public sealed class OnlineServer : IAsyncLifetime
{
    private int games;

    public string Folder { get; } = Directory.CreateTempSubdirectory("slimeherd-online-").FullName;

    public LeaderboardServer Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    public string Origin => Server.Origin;

    public async Task InitializeAsync()
    {
        Server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            DatabasePath = Path.Combine(Folder, "scores.db"),
            Games = [Scenes.OnlineServices.GameName, "run-end-tests", .. Enumerable.Range(1, 500).Select(i => $"game{i}")],
            // The tests save and read far faster than players; the limits for hostile clients have tests of their own.
            Limits = new LeaderboardLimits { RequestsPerSecondPerAddress = 100_000, SavesPerMinutePerAddress = 100_000, SavesPerMinutePerDevice = 100_000 },
        });
        Http = new HttpClient { BaseAddress = Server.BaseAddress, Timeout = TimeSpan.FromSeconds(15) };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>A game name no other test uses: an empty leaderboard.</summary>
    public string NewGame() => $"game{Interlocked.Increment(ref games)}";

    /// <summary>Saves a row as another player's game would.</summary>
    public async Task SeedAsync(string game, string name, string pid, long score, string acceptLanguage = "")
    {
        string str = string.Join(",", new[] { name, pid, "1", score.ToString(), "0", game }.Select(Uri.EscapeDataString));
        using var request = new HttpRequestMessage(HttpMethod.Get, "/leaderboards/save-score.php?str=" + str);
        if (acceptLanguage.Length > 0) request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        using var response = await Http.SendAsync(request);
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"seeding {name}/{score} answered {response.StatusCode}");
    }
}

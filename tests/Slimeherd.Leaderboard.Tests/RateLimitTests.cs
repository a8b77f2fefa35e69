/*
 * Checks the server's limits on saves per address, saves per device and requests per address, and
 * its refusal of a game it does not serve. xUnit makes a new instance of the class for each test,
 * so InitializeAsync starts a server on a new database with full allowances, and DisposeAsync
 * takes both away again. The tests pick client addresses and device ids so that one limit at a
 * time is reached.
 */
using System.Net;

namespace Slimeherd.Leaderboard.Tests;

public sealed class RateLimitTests : IAsyncLifetime
{
    private readonly TemporaryFolder folder = new();
    private LeaderboardServer server = null!;

    public async Task InitializeAsync() => server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
    {
        DatabasePath = folder.File("scores.db"),
        Limits = new LeaderboardLimits { SavesPerMinutePerAddress = 6, SavesPerMinutePerDevice = 3, RequestsPerSecondPerAddress = 10, RefusalDelay = TimeSpan.Zero },
    });

    /// <summary>
    /// The server stops first, because its database file lies in the folder deleted after it.
    /// </summary>
    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    [Fact]
    public async Task A_flood_of_saves_from_one_address_writes_only_its_allowance_and_is_told_when_to_retry()
    {
        using HttpClient flooder = LoopbackClients.Http(LoopbackClients.Address(2), server.BaseAddress);
        using HttpClient other = LoopbackClients.Http(LoopbackClients.Address(3), server.BaseAddress);

        // Twelve different device ids keep the limit of 3 saves per device out of play, and 13
        // requests in all stay below the burst of 20 one address may send.
        HttpStatusCode[] answers = await SaveEachAsync(flooder, Enumerable.Range(0, 12).Select(i => $"flood-{i}"));
        using HttpResponseMessage refused = await SaveAsync(flooder, "flood-last");

        Assert.Equal(6, answers.Count(status => status == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        int retryAfter = (int)refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds;
        // Six saves a minute give one back every 10 s, which bounds the wait.
        Assert.InRange(retryAfter, 1, 10);
        Assert.Equal($"too many saves from this address: try again in {retryAfter} s", await refused.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await SaveAsync(other, "elsewhere")).StatusCode);
        // Six saves of the flood and one from the other address make seven rows above 0, so rank 8
        // shows that the refused saves left no row.
        Assert.Equal("8", await other.GetStringAsync("/leaderboards/get-rank.php?score=0&name=&pid=&game=slimeherd"));
    }

    [Fact]
    public async Task One_device_saving_from_many_addresses_is_limited_on_its_own()
    {
        HttpStatusCode[] answers = await Task.WhenAll(Enumerable.Range(10, 6).Select(async client =>
        {
            using HttpClient http = LoopbackClients.Http(LoopbackClients.Address(client), server.BaseAddress);
            using HttpResponseMessage response = await SaveAsync(http, "one-device");
            return response.StatusCode;
        }));

        // Each address saves once, below its own 6, so the refusals come from the shared device
        // id. The saves run at the same time, so which three get through is left open.
        Assert.Equal(3, answers.Count(status => status == HttpStatusCode.OK));
        Assert.Equal(3, answers.Count(status => status == HttpStatusCode.TooManyRequests));
    }

    [Fact]
    public async Task Requests_past_the_per_address_rate_get_429_while_other_addresses_are_answered()
    {
        using HttpClient busy = LoopbackClients.Http(LoopbackClients.Address(20), server.BaseAddress);
        using HttpClient calm = LoopbackClients.Http(LoopbackClients.Address(21), server.BaseAddress);

        // Started before the first request, so the measured time covers the whole refill: after
        // 0.5 s, up to 21 + 5 = 26 answers may be OK.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => busy.GetAsync(Rank)));

        // A burst of twice the rate, and the rate's tokens for the time the requests took.
        Assert.InRange(answers.Count(answer => answer.StatusCode == HttpStatusCode.OK), 20, 21 + (int)(10 * clock.Elapsed.TotalSeconds));
        HttpResponseMessage limited = answers.First(answer => answer.StatusCode == HttpStatusCode.TooManyRequests);
        Assert.NotNull(limited.Headers.RetryAfter);
        Assert.StartsWith("too many requests from this address: try again in", await limited.Content.ReadAsStringAsync());
        Assert.Equal("1", await calm.GetStringAsync(Rank));
    }

    [Fact]
    public async Task Saves_for_a_game_that_is_not_served_write_nothing()
    {
        using HttpClient http = LoopbackClients.Http(LoopbackClients.Address(30), server.BaseAddress);

        using HttpResponseMessage response = await http.GetAsync("/leaderboards/save-score.php?str=ANA,phone,1,5,0,other-game");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("unknown game", await response.Content.ReadAsStringAsync());
        // Reading a rank is refused for the same game too, not just saving to it.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("/leaderboards/get-rank.php?score=5&name=&pid=&game=other-game")).StatusCode);
    }

    private const string Rank = "/leaderboards/get-rank.php?score=1&name=A&pid=p&game=slimeherd";

    /// <summary>
    /// Saves one after another, so the allowance is used up in the order of the ids and the
    /// statuses come back in that order.
    /// </summary>
    private static async Task<HttpStatusCode[]> SaveEachAsync(HttpClient http, IEnumerable<string> pids)
    {
        var answers = new List<HttpStatusCode>();
        foreach (string pid in pids)
        {
            using HttpResponseMessage response = await SaveAsync(http, pid);
            answers.Add(response.StatusCode);
        }
        return [.. answers];
    }

    /// <summary>
    /// The fields go in the order name, device id, level, score, check, game. The caller disposes
    /// the response.
    /// </summary>
    private static Task<HttpResponseMessage> SaveAsync(HttpClient http, string pid) =>
        http.GetAsync("/leaderboards/save-score.php?str=" + LeaderboardHost.Join("ANA", pid, "1", "5", "0", "slimeherd"));
}

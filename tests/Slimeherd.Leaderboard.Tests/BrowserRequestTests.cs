/*
 * Starts two servers on separate databases, one with RefuseBrowserRequests on and one with the
 * default, and sends them the same save request with and without the marks of a browser. After a
 * refusal a rank query shows whether anything was stored. xUnit builds the class anew for each
 * case, so each one begins with empty boards.
 */
using System.Net;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>The game's own server answers the game and no web page: not an image tag, a form, a fetch, nor a page whose name points at 127.0.0.1.</summary>
public sealed class BrowserRequestTests : IAsyncLifetime
{
    private const string SaveQuery = "/leaderboards/save-score.php?str=ANA,phone,1,5,0,slimeherd";

    private readonly TemporaryFolder folder = new();
    private LeaderboardServer embedded = null!;
    private LeaderboardServer open = null!;

    public async Task InitializeAsync()
    {
        embedded = await LeaderboardServer.StartAsync(new() { DatabasePath = folder.File("embedded.db"), RefuseBrowserRequests = true });
        open = await LeaderboardServer.StartAsync(new() { DatabasePath = folder.File("open.db") });
    }

    public async Task DisposeAsync()
    {
        await embedded.DisposeAsync();
        await open.DisposeAsync();
        folder.Dispose();
    }

    /// <summary>
    /// The first column is only for the failure message; the other two are the header that marks
    /// the request.
    /// </summary>
    public static TheoryData<string, string, string> BrowserHeaders => new()
    {
        { "an image tag on another site", "Sec-Fetch-Site", "cross-site" },
        { "a page on another port of this machine", "Sec-Fetch-Site", "same-site" },
        { "a page that rebound its own name", "Sec-Fetch-Mode", "no-cors" },
        { "a posted form", "Origin", "https://example.com" },
        { "a sandboxed frame", "Origin", "null" },
    };

    [Theory]
    [MemberData(nameof(BrowserHeaders))]
    public async Task Requests_a_browser_sends_are_refused_by_the_games_own_server_and_write_nothing(string why, string header, string value)
    {
        using var http = new HttpClient { BaseAddress = embedded.BaseAddress };
        var request = new HttpRequestMessage(HttpMethod.Get, SaveQuery);
        // Added without validation so that the value is sent just as the table gives it.
        request.Headers.TryAddWithoutValidation(header, value);

        using HttpResponseMessage response = await http.SendAsync(request);

        Assert.True(response.StatusCode == HttpStatusCode.Forbidden, $"{why}: answered {response.StatusCode}");
        // The refused save carried a score of 5. Had it been written, a score of 0 would rank 2,
        // so rank 1 shows the board is still empty.
        Assert.Equal("1", await http.GetStringAsync("/leaderboards/get-rank.php?score=0&name=&pid=&game=slimeherd"));
    }

    [Fact]
    public async Task A_host_name_other_than_loopback_is_refused_by_the_games_own_server()
    {
        using var http = new HttpClient { BaseAddress = embedded.BaseAddress };
        // The connection still goes to the loopback address with the right port; only the Host
        // header names another machine, as happens when a page's own name is made to resolve to
        // 127.0.0.1. The answer is 400 here, not the 403 given for browser headers.
        var request = new HttpRequestMessage(HttpMethod.Get, SaveQuery) { Headers = { Host = $"attacker.example:{embedded.BaseAddress.Port}" } };

        using HttpResponseMessage response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("1", await http.GetStringAsync("/leaderboards/get-rank.php?score=0&name=&pid=&game=slimeherd"));
    }

    [Fact]
    public async Task The_games_requests_are_answered_by_its_own_server_and_a_public_server_answers_browsers_too()
    {
        using var game = new HttpClient { BaseAddress = embedded.BaseAddress };
        using var browser = new HttpClient { BaseAddress = open.BaseAddress };
        // The same header that the embedded server refuses above, now sent with each request of
        // this client to the server that has the option off.
        browser.DefaultRequestHeaders.TryAddWithoutValidation("Sec-Fetch-Site", "cross-site");

        Assert.Equal("ok", await game.GetStringAsync(SaveQuery));
        Assert.Equal("ok", await browser.GetStringAsync(SaveQuery));
    }
}

/*
 * Checks how the server answers requests that are wrong in form: missing or malformed fields,
 * unknown paths, other methods, bodies, oversized URLs and headers, and plain garbage. Each test
 * sends one request through the shared host and compares the status, often with the exact text or
 * header. Where a save could have slipped through, the test also compares the row count or reads
 * the board afterwards. The saves sent here to game g must be refused, because another test counts
 * on that board being empty.
 */
using System.Net;
using System.Text;

namespace Slimeherd.Leaderboard.Tests;

public sealed class RequestTests(LeaderboardHost host) : IClassFixture<LeaderboardHost>
{
    private const string Page = "/leaderboards/load-scores.php";
    private const string Rank = "/leaderboards/get-rank.php";
    private const string Save = "/leaderboards/save-score.php";

    /// <summary>
    /// Each URL breaks one rule and is otherwise complete, so the reason is unambiguous. Page 10000
    /// is one past the deepest page, and 9223372036854775808 is 2^63, one more than a 64-bit
    /// integer can hold.
    /// </summary>
    [Theory]
    [InlineData(Page + "?game=g", "missing p")]
    [InlineData(Page + "?p=0", "missing game")]
    [InlineData(Page + "?p=-1&game=g", "p is not a page number (0, 1, 2, ...)")]
    [InlineData(Page + "?p=abc&game=g", "p is not a page number (0, 1, 2, ...)")]
    [InlineData(Page + "?p=1.0&game=g", "p is not a page number (0, 1, 2, ...)")]
    [InlineData(Page + "?p=0&p=1&game=g", "a parameter is given more than once")]
    [InlineData(Page + "?p=10000&game=g", "p is past the deepest page served (9999)")]
    [InlineData(Page + "?p=0&game=elsewhere", "unknown game")]
    [InlineData(Rank + "?name=A&pid=p&game=g", "missing score")]
    [InlineData(Rank + "?score=5&pid=p&game=g", "missing name")]
    [InlineData(Rank + "?score=5&name=A&game=g", "missing pid")]
    [InlineData(Rank + "?score=5&name=A&pid=p", "missing game")]
    [InlineData(Rank + "?score=5.5&name=A&pid=p&game=g", "score is not a 64-bit integer")]
    [InlineData(Rank + "?score=9223372036854775808&name=A&pid=p&game=g", "score is not a 64-bit integer")]
    public async Task Page_and_rank_requests_with_missing_or_malformed_fields_are_refused(string url, string reason)
    {
        using HttpResponseMessage response = await host.Http.GetAsync(url);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(reason, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A name or device id that is present but empty is accepted here, while leaving the parameter
    /// out is refused as missing.
    /// </summary>
    [Fact]
    public async Task Rank_answers_a_bare_number_as_text_also_for_a_player_without_a_name()
    {
        using HttpResponseMessage response = await host.Http.GetAsync(Rank + "?score=5&name=&pid=&game=g");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        // An empty board gives rank 1, as no score stands above the one asked about.
        Assert.Equal("1", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Paths must match exactly: upper case, a trailing slash or a missing folder each lead to 404.
    /// The query is that of a valid page request, so it cannot be the cause.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("/leaderboards/")]
    [InlineData("/leaderboards/save-score.PHP")]
    [InlineData("/leaderboards/load-scores.php/")]
    [InlineData("/save-score.php")]
    public async Task Other_paths_are_not_found(string path)
    {
        using HttpResponseMessage response = await host.Http.GetAsync(path + "?p=0&game=g");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// HEAD is refused along with PUT and DELETE, so asking for the headers of a save cannot store
    /// one.
    /// </summary>
    [Theory]
    [InlineData("PUT", Save, "GET, POST")]
    [InlineData("DELETE", Save, "GET, POST")]
    [InlineData("HEAD", Save, "GET, POST")]
    [InlineData("POST", Page, "GET")]
    [InlineData("POST", Rank, "GET")]
    public async Task Only_get_and_the_post_of_a_save_are_answered(string method, string path, string allowed)
    {
        long before = host.TotalRows();
        // The query holds a complete save, so a method let through by mistake would show up as a
        // new row.
        var request = new HttpRequestMessage(new HttpMethod(method), path + "?str=" + LeaderboardHost.Join("ANA", "phone", "1", "5", "0", "g"));

        using HttpResponseMessage response = await host.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // HttpClient files Allow under the content headers, not under those of the response.
        Assert.Equal(allowed, string.Join(", ", response.Content.Headers.Allow));
        Assert.Equal(before, host.TotalRows());
    }

    [Fact]
    public async Task A_request_with_a_body_is_refused()
    {
        long before = host.TotalRows();
        // The save in the URL is valid, which leaves the body of 100,000 characters as the reason
        // for the refusal.
        var request = new HttpRequestMessage(HttpMethod.Get, Save + "?str=" + LeaderboardHost.Join("ANA", "phone", "1", "5", "0", "g"))
        {
            Content = new StringContent(new string('x', 100_000)),
        };

        using HttpResponseMessage response = await host.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(before, host.TotalRows());
    }

    [Fact]
    public async Task An_oversized_url_is_refused_before_it_reaches_the_database()
    {
        // Counted over the whole database and compared again after the answer, so a row stored
        // under any game would be noticed.
        long before = host.TotalRows();

        using HttpResponseMessage response = await host.SaveAsync("g", new string('a', 40 * 1024), "phone", 5);

        Assert.Equal(HttpStatusCode.RequestUriTooLong, response.StatusCode);
        Assert.Equal(before, host.TotalRows());
    }

    [Fact]
    public async Task Oversized_headers_are_refused()
    {
        string game = host.NewGame();
        var request = new HttpRequestMessage(HttpMethod.Get, Save + "?str=" + LeaderboardHost.Join("ANA", "phone", "1", "5", "0", game));
        // 3000 entries of 11 characters with their commas come to about 36,000 characters. Adding
        // them without validation sends the value without HttpClient parsing it first.
        request.Headers.TryAddWithoutValidation("Accept-Language", "fr-CA," + string.Join(",", Enumerable.Repeat("en-US;q=0.5", 3000)));

        using HttpResponseMessage response = await host.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestHeaderFieldsTooLarge, response.StatusCode);
        Assert.Empty(await host.PageAsync(game, 0));
    }

    [Fact]
    public async Task The_server_still_answers_after_garbage_on_the_wire()
    {
        // A raw socket is needed because HttpClient would not send a malformed request line. It is
        // closed before the next request, without reading an answer.
        using (var socket = new System.Net.Sockets.TcpClient())
        {
            await socket.ConnectAsync(host.Server.BaseAddress.Host, host.Server.BaseAddress.Port);
            byte[] garbage = Encoding.ASCII.GetBytes("GET /leaderboards/get-rank.php?\u0000\r\n\r\n\u00ff\u00fe HTTP/9\r\n\r\n");
            await socket.GetStream().WriteAsync(garbage);
        }

        // A new game has no rows, so rank 1 shows that the server still serves ordinary requests.
        Assert.Equal("1", await host.RankAsync(host.NewGame(), 1));
    }
}

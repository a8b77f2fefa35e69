/*
 * Checks how request logging behaves when its sink is slow and when a path holds deceptive
 * characters. The first two tests block the sink with an event, produce more lines than the buffer
 * holds, then release the sink and dispose the server or log before counting what arrived. In
 * both, delivered lines plus the drops named in the log's own notices must equal the lines
 * produced. The last test reads back the single line written for a request with an odd path.
 */
using System.Collections.Concurrent;
using System.Net;

namespace Slimeherd.Leaderboard.Tests;

public sealed class LogTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_log_that_nobody_reads_holds_up_no_save_and_the_lines_it_missed_are_counted()
    {
        using var stuck = new ManualResetEventSlim();
        var lines = new ConcurrentQueue<string>();
        LeaderboardServer server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            DatabasePath = folder.File("scores.db"),
            Games = ["g"],
            Limits = OpenLimits.Limits,
            Log = line =>
            {
                stuck.Wait();
                lines.Enqueue(line);
            },
        });
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

        // The sink is still blocked here, so getting all the answers shows that saves do not wait
        // for the log. The extra 500 requests push it past its capacity.
        string[] answers = await Task.WhenAll(Enumerable.Range(0, RequestLog.DefaultCapacity + 500).Select(i =>
            http.GetStringAsync($"/leaderboards/save-score.php?str=P,device-{i % 50},1,{i},0,g")));
        // Released before disposal, because the counts below need the buffered lines to have
        // reached the sink by the time disposal returns.
        stuck.Set();
        await server.DisposeAsync();

        Assert.All(answers, answer => Assert.Equal("ok", answer));
        Assert.True(DroppedIn(lines) > 0, "no line was reported dropped");
        Assert.Equal(answers.Length, lines.Count(line => line.StartsWith("GET ")) + DroppedIn(lines));
    }

    [Fact]
    public async Task Lines_dropped_while_the_buffer_is_full_are_reported_once_the_sink_takes_lines_again()
    {
        using var stuck = new ManualResetEventSlim();
        var lines = new ConcurrentQueue<string>();
        var log = new RequestLog(line =>
        {
            stuck.Wait();
            lines.Enqueue(line);
        }, capacity: 4);

        for (int i = 0; i < 20; i++)
        {
            log.Write($"line {i}");
        }
        long dropped = log.Dropped;
        stuck.Set();
        await log.DisposeAsync();

        // Four lines fit the buffer, and the blocked sink may hold one more: 20 - 5 = 15 dropped
        // if it had taken a line, 20 - 4 = 16 if not.
        Assert.InRange(dropped, 15, 16);
        Assert.Contains($"Leaderboard log: {dropped} lines were dropped because the log was not being read fast enough", lines);
        Assert.Equal(20, lines.Count(line => line.StartsWith("line ")) + DroppedIn(lines));
    }

    /// <summary>
    /// Adds up the notices, since the drops may be reported in several parts.
    /// </summary>
    private static long DroppedIn(IEnumerable<string> lines) => lines
        .Select(line => System.Text.RegularExpressions.Regex.Match(line, @"^Leaderboard log: (\d+) lines were dropped"))
        .Where(match => match.Success)
        .Sum(match => long.Parse(match.Groups[1].Value));

    [Theory]
    [InlineData("/x%E2%80%A8GET%20/leaderboards/save-score.php%20200", @"/x\u2028GET /leaderboards/save-score.php 200 404")]
    [InlineData("/%E2%80%AEphp.evil", @"/\u202ephp.evil 404")]
    [InlineData("/a%0D%0Ab%5C", @"/a\u000d\u000ab\\ 404")]
    [InlineData("/%E2%80%8B%C2%85%E3%80%80", @"/\u200b\u0085\u3000 404")]
    public async Task Separator_control_and_bidirectional_characters_in_a_path_are_escaped_in_its_line(string path, string logged)
    {
        var lines = new ConcurrentQueue<string>();
        string line;
        await using (LeaderboardServer server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions { DatabasePath = folder.File("scores.db"), Log = lines.Enqueue }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(path)).StatusCode);
        }
        // Read after the server's disposal, when the line must have been delivered.
        line = lines.Single(entry => entry.StartsWith("GET "));

        Assert.StartsWith("GET " + logged + " ", line);
        // IsControl does not cover separators or format characters such as U+2028 and U+202E, so
        // those are named one by one.
        Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202e' or '\u200b' or '\u3000');
    }
}

using System.Data.Common;
using System.Diagnostics;
using System.Net;
using Slimeherd.Leaderboard;

namespace Slimeherd.LeaderboardBench;

/// <summary>
/// Page 0, pages down to the deepest served and ranks, asked by 200 clients at once for a bounded time
/// through the real server; then the plain queries (LIMIT/OFFSET with a COUNT, a rank by COUNT) one at a
/// time on the same board, to show what the bucket counts save.
/// </summary>
public static class QueryBench
{
    // One address asks for everything here: its limits are opened; the load run keeps the defaults.
    private static readonly string[] Open = ["--connections-per-address", "100000", "--requests-per-second", "100000000"];

    /// <param name="perClient">Requests a second of each client, as a player's screen asks; 0 = each as fast as it is answered.</param>
    public static async Task RunAsync(BenchBoard board, string serverDll, int clients, TimeSpan duration, double perClient)
    {
        using System.Diagnostics.Process server = ServerLauncher.Start(board, serverDll, Open, out Uri address);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        int deepest = new LeaderboardLimits().DeepestPage;
        await WarmAsync(http, deepest);
        var latencies = new Latencies();
        int failed = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var random = new Random(client);
            TimeSpan due = TimeSpan.FromSeconds(perClient > 0 ? random.NextDouble() / perClient : 0);
            for (int round = client; clock.Elapsed < duration; round++)
            {
                if (perClient > 0)
                {
                    due += TimeSpan.FromSeconds(1 / perClient);
                    if (due > clock.Elapsed) await Task.Delay(due - clock.Elapsed);
                }
                (string kind, string url) = (round % 3) switch
                {
                    0 => ("page 0", $"/leaderboards/load-scores.php?p=0&game={BenchBoard.Game}"),
                    1 => ("page 1-9999", $"/leaderboards/load-scores.php?p={random.Next(1, deepest + 1)}&game={BenchBoard.Game}"),
                    _ => ("rank", $"/leaderboards/get-rank.php?score={BenchBoard.PlayerScore(random)}&name=&pid=&game={BenchBoard.Game}"),
                };
                long started = Stopwatch.GetTimestamp();
                using HttpResponseMessage response = await http.GetAsync(url);
                await response.Content.ReadAsByteArrayAsync();
                latencies.Add(kind, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (response.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref failed);
            }
        })));
        string pace = perClient > 0 ? $"{perClient:0.#} requests/s each" : "each as fast as answered";
        Console.WriteLine($"queries: {clients} clients ({pace}) for {clock.Elapsed.TotalSeconds:0} s, {latencies.Count / clock.Elapsed.TotalSeconds:0} requests/s, {failed} failed");
        foreach (string line in latencies.Lines()) Console.WriteLine("  " + line);
        server.Kill();
        PlainQueries(board, deepest);
    }

    private static async Task WarmAsync(HttpClient http, int deepest)
    {
        for (int i = 0; i < 50; i++)
        {
            await http.GetStringAsync($"/leaderboards/load-scores.php?p={i * deepest / 50}&game={BenchBoard.Game}");
            await http.GetStringAsync($"/leaderboards/get-rank.php?score={i * 100}&name=&pid=&game={BenchBoard.Game}");
        }
    }

    // One client, five times each: what the first release's queries cost on this board.
    private static void PlainQueries(BenchBoard board, int deepest)
    {
        using DbConnection connection = board.Connect();
        string game = BenchBoard.Game;
        Time("plain rank of a low score (COUNT of every higher row)", () =>
            BenchBoard.Scalar(connection, "SELECT 1 + COUNT(*) FROM scores WHERE game = @g AND score > @s", ("g", game), ("s", 10L)));
        Time("plain rank of a middling score", () =>
            BenchBoard.Scalar(connection, "SELECT 1 + COUNT(*) FROM scores WHERE game = @g AND score > @s", ("g", game), ("s", 8000L)));
        Time($"plain page {deepest} (OFFSET {deepest * 9L} and a COUNT)", () => BenchBoard.Scalar(connection, """
            SELECT COUNT(*) FROM (SELECT name, score, level, pid, locale,
                (SELECT COUNT(*) FROM scores WHERE game = @g AND score >
                    (SELECT score FROM scores WHERE game = @g ORDER BY score DESC, reached_at, id LIMIT 1 OFFSET @o))
            FROM scores WHERE game = @g ORDER BY score DESC, reached_at, id LIMIT 9 OFFSET @o) AS page
            """, ("g", game), ("o", deepest * 9L)));
    }

    private static void Time(string what, Action query)
    {
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            long started = Stopwatch.GetTimestamp();
            query();
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        Console.WriteLine($"  {what}: median {Latencies.At([.. times.Order()], 0.5):0.0} ms");
    }
}

/*
 * Runs a timed load of concurrent players against one fresh game and then compares the stored
 * board with what the players were told. The test starts one PlayAsync loop per player; each loop
 * sends its requests one after another through SendAsync, which adds timings and failures to two
 * concurrent collections shared by the players. Once the loops have ended, Report prints the
 * figures, and only then come the assertions, so the figures appear even when the test fails. The
 * final check pairs each player's last answered score with the row stored under that player's id.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// 200 players saving, paging and asking for their rank at once for 30 seconds, on loopback.
/// It checks that no request fails and no answered score is lost; the figures are only printed.
/// </summary>
public sealed class LoadTests(LeaderboardHost host, ITestOutputHelper output) : IClassFixture<LeaderboardHost>
{
    private const int Clients = 200;
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> latencies = new();
    private readonly ConcurrentQueue<string> failures = new();

    [Fact]
    public async Task Two_hundred_players_at_once_lose_no_request_and_no_score()
    {
        string game = host.NewGame();
        // One connection per player is enough, since a player waits for each answer before sending
        // again.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients })
        {
            BaseAddress = host.Server.BaseAddress,
            Timeout = TimeSpan.FromSeconds(30),
        };
        var clock = Stopwatch.StartNew();

        long[] bestAnswered = await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => PlayAsync(http, game, client, clock)));
        TimeSpan elapsed = clock.Elapsed;

        Report(elapsed);
        Assert.True(failures.IsEmpty, $"{failures.Count} requests failed, first: {failures.FirstOrDefault()}; server errors: {string.Join(" | ", host.ServerErrors.Take(3))}");
        IReadOnlyList<PageRow> rows = await host.AllRowsAsync(game);
        Assert.Equal(Clients, rows.Count);
        var stored = rows.ToDictionary(row => row.Pid, row => long.Parse(row.Score));
        Assert.All(Enumerable.Range(0, Clients), client => Assert.Equal(bestAnswered[client], stored[$"load-{client}"]));
        // Positions 1 to 200 without a gap or repeat are possible only because no two players can
        // hold the same score.
        Assert.Equal(Enumerable.Range(1, Clients), rows.Select(row => row.Position).Order());
    }

    // One player: saves a rising score, reads a page and sometimes its rank, until the time is up.
    private async Task<long> PlayAsync(HttpClient http, string game, int client, Stopwatch clock)
    {
        // Gives the caller its task at once, so that starting one player does not wait on the
        // synchronous part of another's first request.
        await Task.Yield();
        var random = new Random(client);
        long best = 0;
        // The clock is read only between rounds, so a round begun just before the limit still
        // finishes and the measured time runs a little past it.
        for (int round = 1; clock.Elapsed < Duration; round++)
        {
            // Rises each round and stays unique per player while there are at most 1000 clients:
            // round 3 of client 7 sends 3007. The last answered save is therefore also the best.
            long score = round * 1000L + client;
            string str = LeaderboardHost.Join($"L{client}", $"load-{client}", "1", score.ToString(), "0", game);
            if (await SendAsync(http, "save", "/leaderboards/save-score.php?str=" + str))
            {
                best = score;
            }
            await SendAsync(http, "page", $"/leaderboards/load-scores.php?p={random.Next(0, 25)}&game={game}");
            if (round % 4 == 0)
            {
                await SendAsync(http, "rank", $"/leaderboards/get-rank.php?score={score}&name=L{client}&pid=load-{client}&game={game}");
            }
        }
        return best;
    }

    private async Task<bool> SendAsync(HttpClient http, string kind, string url)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            using HttpResponseMessage response = await http.GetAsync(url);
            await response.Content.ReadAsByteArrayAsync();
            // Any answer is timed, whatever its status; a request that throws is left out of the
            // latencies and counted only as a failure.
            latencies.GetOrAdd(kind, _ => []).Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                failures.Enqueue($"{kind}: {response.StatusCode}");
            }
            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            failures.Enqueue($"{kind}: {e.Message}");
            return false;
        }
    }

    private void Report(TimeSpan elapsed)
    {
        int total = latencies.Values.Sum(bag => bag.Count);
        output.WriteLine($"{Clients} clients, {elapsed.TotalSeconds:0.0} s, {total} requests, {total / elapsed.TotalSeconds:0} requests/s, {failures.Count} failed");
        foreach ((string kind, ConcurrentBag<double> bag) in latencies.OrderBy(pair => pair.Key))
        {
            double[] sorted = [.. bag.Order()];
            output.WriteLine($"{kind}: {sorted.Length} requests, median {Percentile(sorted, 0.5):0.00} ms, p99 {Percentile(sorted, 0.99):0.00} ms, max {sorted[^1]:0.00} ms");
        }
    }

    /// <summary>
    /// Takes the value at index fraction × length, rounded down: with 4 values, 0.5 gives index 2.
    /// The cap keeps a fraction of 1 on the last value; the array must not be empty.
    /// </summary>
    private static double Percentile(double[] sorted, double fraction) => sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(fraction * sorted.Length))];
}

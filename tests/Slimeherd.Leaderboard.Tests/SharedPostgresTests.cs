using System.Diagnostics;
using System.Net;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// Two server processes on one PostgreSQL database, as behind a reverse proxy: 200 players save rising
/// scores through both, one process is killed in the middle, its players go on through the other.
/// No answered save may be lost, and both processes must then give the same pages and ranks.
/// </summary>
public sealed class SharedPostgresTests(ITestOutputHelper output)
{
    private const int Clients = 200;
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(4);
    private readonly Uri?[] servers = new Uri?[2];
    private int answered;
    private int unanswered;

    [SkippableFact]
    public async Task Two_processes_killed_one_under_load_lose_no_answered_save_and_answer_alike()
    {
        await using PostgresTestDatabase database = await PostgresTestDatabase.CreateAsync();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { Timeout = TimeSpan.FromSeconds(10) };
        using var stop = new CancellationTokenSource();
        ServerProcess first = await ServerProcess.StartOnPostgresAsync(database.ConnectionString);
        using ServerProcess second = await ServerProcess.StartOnPostgresAsync(database.ConnectionString);
        (servers[0], servers[1]) = (first.Address, second.Address);

        Task<long[]> players = Task.WhenAll(Enumerable.Range(0, Clients).Select(client => PlayAsync(http, client, stop.Token)));
        await Task.Delay(Phase);
        await first.KillAsync();
        first.Dispose();
        servers[0] = null;
        await Task.Delay(Phase);
        stop.Cancel();
        long[] bestAnswered = await players;
        using ServerProcess again = await ServerProcess.StartOnPostgresAsync(database.ConnectionString);

        IReadOnlyList<PageRow> fromSecond = await AllRowsAsync(http, second.Address);
        IReadOnlyList<PageRow> fromAgain = await AllRowsAsync(http, again.Address);
        var stored = fromSecond.ToDictionary(row => row.Pid, row => long.Parse(row.Score));
        int lost = Enumerable.Range(0, Clients).Count(client => bestAnswered[client] > 0 && stored.GetValueOrDefault($"shared-{client}") < bestAnswered[client]);
        output.WriteLine($"{Clients} clients through two processes, one killed: {answered} saves answered, {unanswered} not answered, {lost} answered saves lost");
        Assert.True(answered > Clients * 2, $"only {answered} saves were answered");
        Assert.Equal(0, lost);
        Assert.Equal(fromSecond, fromAgain);
        foreach (long score in fromSecond.Select(row => long.Parse(row.Score)).Where((_, i) => i % 17 == 0))
        {
            Assert.Equal(await RankAsync(http, second.Address, score), await RankAsync(http, again.Address, score));
        }
    }

    // One player, on server client % 2 while it lives, else on the other; a save without an answer is tried again.
    private async Task<long> PlayAsync(HttpClient http, int client, CancellationToken stop)
    {
        await Task.Yield();
        long best = 0;
        for (long round = 1; !stop.IsCancellationRequested; round++)
        {
            Uri server = servers[client % 2] ?? servers[(client + 1) % 2]!;
            long score = round * 1000 + client;
            string str = LeaderboardHost.Join($"S{client}", $"shared-{client}", "1", score.ToString(), "0", "kill");
            try
            {
                using HttpResponseMessage response = await http.GetAsync(new Uri(server, "/leaderboards/save-score.php?str=" + str), CancellationToken.None);
                await response.Content.ReadAsByteArrayAsync(CancellationToken.None);
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    best = score;
                    Interlocked.Increment(ref answered);
                    continue;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Net.Sockets.SocketException or IOException)
            {
            }
            Interlocked.Increment(ref unanswered);
            await Task.Delay(20, CancellationToken.None);
        }
        return best;
    }

    private static async Task<IReadOnlyList<PageRow>> AllRowsAsync(HttpClient http, Uri server)
    {
        var rows = new List<PageRow>();
        for (int page = 0; ; page++)
        {
            IReadOnlyList<PageRow> next = LeaderboardHost.ReadPage(await http.GetStringAsync(new Uri(server, $"/leaderboards/load-scores.php?p={page}&game=kill")));
            rows.AddRange(next);
            if (next.Count < 9) return rows;
        }
    }

    private static Task<string> RankAsync(HttpClient http, Uri server, long score) =>
        http.GetStringAsync(new Uri(server, $"/leaderboards/get-rank.php?score={score}&name=&pid=&game=kill"));
}

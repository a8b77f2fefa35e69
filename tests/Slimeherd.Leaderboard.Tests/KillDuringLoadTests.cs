using System.Diagnostics;
using System.Net;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// 200 players save rising scores to a server process that is killed in the middle of the load and
/// started again on the same database; the load goes on against the new process, which is killed
/// too. Every save the server answered must be in the database afterwards.
/// </summary>
public sealed class KillDuringLoadTests(ITestOutputHelper output) : IDisposable
{
    private const int Clients = 200;
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(4);
    private readonly TemporaryFolder folder = new();
    private volatile Uri? address;
    private int answered;
    private int unanswered;

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_server_killed_under_load_and_started_again_keeps_every_answered_save()
    {
        string database = folder.File("scores.db");
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { Timeout = TimeSpan.FromSeconds(10) };
        using var stop = new CancellationTokenSource();
        var clock = Stopwatch.StartNew();

        ServerProcess first = await ServerProcess.StartAsync(database);
        address = first.Address;
        Task<long[]> players = Task.WhenAll(Enumerable.Range(0, Clients).Select(client => PlayAsync(http, client, stop.Token)));
        await Task.Delay(Phase);
        await first.KillAsync();
        first.Dispose();
        address = null;
        using ServerProcess second = await ServerProcess.StartAsync(database);
        address = second.Address;
        await Task.Delay(Phase);
        await second.KillAsync();
        stop.Cancel();
        long[] bestAnswered = await players;

        Dictionary<string, long> stored = await StoredBestsAsync(database);
        int lost = Enumerable.Range(0, Clients).Count(client => bestAnswered[client] > 0 && stored.GetValueOrDefault($"kill-{client}") < bestAnswered[client]);
        output.WriteLine($"{Clients} clients, {clock.Elapsed.TotalSeconds:0.0} s, two kills: {answered} saves answered, " +
            $"{unanswered} not answered while the server was down or dying, {lost} answered saves lost");
        Assert.True(answered > Clients * 2, $"only {answered} saves were answered");
        Assert.Equal(0, lost);
    }

    // One player: saves a rising score as fast as the server takes it; a save that gets no answer is simply tried again.
    private async Task<long> PlayAsync(HttpClient http, int client, CancellationToken stop)
    {
        await Task.Yield();
        long best = 0;
        for (long round = 1; !stop.IsCancellationRequested; round++)
        {
            if (address is not { } server)
            {
                await Task.Delay(20, CancellationToken.None);
                continue;
            }
            long score = round * 1000 + client;
            string str = LeaderboardHost.Join($"K{client}", $"kill-{client}", "1", score.ToString(), "0", "kill");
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
            // A connection the kill tears down can also surface as a bare socket or stream error.
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Net.Sockets.SocketException or IOException)
            {
            }
            Interlocked.Increment(ref unanswered);
            await Task.Delay(20, CancellationToken.None);
        }
        return best;
    }

    private static async Task<Dictionary<string, long>> StoredBestsAsync(string database)
    {
        await using LeaderboardServer reopened = await LeaderboardServer.StartAsync(OpenLimits.Options(database));
        using var http = new HttpClient { BaseAddress = reopened.BaseAddress };
        var stored = new Dictionary<string, long>();
        for (int page = 0; ; page++)
        {
            IReadOnlyList<PageRow> rows = LeaderboardHost.ReadPage(await http.GetStringAsync($"/leaderboards/load-scores.php?p={page}&game=kill"));
            foreach (PageRow row in rows) stored[row.Pid] = Math.Max(stored.GetValueOrDefault(row.Pid), long.Parse(row.Score));
            if (rows.Count < 9) return stored;
        }
    }
}

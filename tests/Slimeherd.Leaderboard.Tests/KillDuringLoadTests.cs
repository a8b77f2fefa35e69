/*
 * Measures whether answered saves survive two kills under load. The players run as tasks through
 * both server processes and find the current one through the shared address field, which the test
 * changes as servers come and go. Each player returns the best score it got an answer for; once
 * the players have stopped, the database is reopened in-process and its rows are compared with
 * those numbers.
 */
using System.Diagnostics;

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
    /// <summary>
    /// Written by the test and read by the players on other threads; volatile makes them see a
    /// change promptly. Null means that no server is up.
    /// </summary>
    private volatile Uri? address;

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_server_killed_under_load_and_started_again_keeps_every_answered_save()
    {
        string database = folder.File("scores.db");
        // One connection per player, so that none queues in the client behind another. The timeout
        // keeps a request to a dying server from holding up the end of the test.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { Timeout = TimeSpan.FromSeconds(10) };
        using var stop = new CancellationTokenSource();
        var clock = Stopwatch.StartNew();

        ServerProcess first = await ServerProcess.StartAsync(database);
        address = first.Address;
        // The lambda reads the field on each call, so players move to the second process without
        // being restarted.
        RisingScorePlayer[] players = Enumerable.Range(0, Clients).Select(client => new RisingScorePlayer(http, () => address, client, $"kill-{client}", "kill")).ToArray();
        Task<long[]> playing = Task.WhenAll(players.Select(player => player.PlayAsync(stop.Token)));
        await Task.Delay(Phase);
        await first.KillAsync();
        first.Dispose();
        // The second process gets its own address, so the old one is withdrawn until the new
        // server has started.
        address = null;
        using ServerProcess second = await ServerProcess.StartAsync(database);
        address = second.Address;
        await Task.Delay(Phase);
        await second.KillAsync();
        // Stopped only after the second kill, so that this one also hits a server under load.
        stop.Cancel();
        long[] bestAnswered = await playing;
        int answered = players.Sum(player => player.Answered), unanswered = players.Sum(player => player.Unanswered);

        Dictionary<string, long> stored = await StoredBestsAsync(database);
        // A player whose best answered score is 500 has lost a save if 480 is stored, or no row at
        // all, which counts as 0. A stored 510 is fine: the kill can fall between storing a save
        // and answering it. Players with no answered save are left out.
        int lost = Enumerable.Range(0, Clients).Count(client => bestAnswered[client] > 0 && stored.GetValueOrDefault($"kill-{client}") < bestAnswered[client]);
        output.WriteLine($"{Clients} clients, {clock.Elapsed.TotalSeconds:0.0} s, two kills: {answered} saves answered, " +
            $"{unanswered} not answered while the server was down or dying, {lost} answered saves lost");
        // Without a real load, zero losses would prove nothing; this asks for more than 400
        // answers, over two per player on average.
        Assert.True(answered > Clients * 2, $"only {answered} saves were answered");
        Assert.Equal(0, lost);
    }

    private static async Task<Dictionary<string, long>> StoredBestsAsync(string database)
    {
        await using LeaderboardServer reopened = await LeaderboardServer.StartAsync(OpenLimits.Options(database));
        using var http = new HttpClient { BaseAddress = reopened.BaseAddress };
        var stored = new Dictionary<string, long>();
        for (int page = 0; ; page++)
        {
            IReadOnlyList<PageRow> rows = LeaderboardHost.ReadPage(await http.GetStringAsync($"/leaderboards/load-scores.php?p={page}&game=kill"));
            // Keeps the highest score if a pid appears in more than one row.
            foreach (PageRow row in rows) stored[row.Pid] = Math.Max(stored.GetValueOrDefault(row.Pid), long.Parse(row.Score));
            // A full page has 9 rows, so a shorter one is the last: 200 rows end with 2 on page
            // 22, counted from 0. With an exact multiple of 9, one more, empty page is read.
            if (rows.Count < 9) return stored;
        }
    }
}

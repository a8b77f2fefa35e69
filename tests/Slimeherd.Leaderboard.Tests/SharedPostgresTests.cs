
/*
 * Puts two server processes under load on one PostgreSQL database and kills one of them halfway.
 * Each player remembers the best score a server confirmed to it; after the load stops, these are
 * compared with the board as the surviving process shows it. A third process, started only then,
 * has nothing but the database to answer from, so equal pages and ranks show that the survivor's
 * answers match what is stored.
 */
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
    /// <summary>
    /// Read by the players' address lookup on each call and changed by the test while they play; a
    /// null entry sends its players to the other server.
    /// </summary>
    private readonly Uri?[] servers = new Uri?[2];

    [SkippableFact]
    public async Task Two_processes_killed_one_under_load_lose_no_answered_save_and_answer_alike()
    {
        await using PostgresTestDatabase database = await PostgresTestDatabase.CreateAsync();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { Timeout = TimeSpan.FromSeconds(10) };
        using var stop = new CancellationTokenSource();
        // Not in a using declaration, because this process is killed and disposed in the middle of
        // the test.
        ServerProcess first = await ServerProcess.StartOnPostgresAsync(database.ConnectionString);
        using ServerProcess second = await ServerProcess.StartOnPostgresAsync(database.ConnectionString);
        (servers[0], servers[1]) = (first.Address, second.Address);

        // Each player on server client % 2 while it lives, else on the other.
        RisingScorePlayer[] players = Enumerable.Range(0, Clients)
            .Select(client => new RisingScorePlayer(http, () => servers[client % 2] ?? servers[(client + 1) % 2], client, $"shared-{client}", "kill")).ToArray();
        Task<long[]> playing = Task.WhenAll(players.Select(player => player.PlayAsync(stop.Token)));
        await Task.Delay(Phase);
        await first.KillAsync();
        first.Dispose();
        // Cleared only after the kill, so that some players still call the dead process and have
        // to cope with saves that get no answer.
        servers[0] = null;
        await Task.Delay(Phase);
        stop.Cancel();
        long[] bestAnswered = await playing;
        int answered = players.Sum(player => player.Answered), unanswered = players.Sum(player => player.Unanswered);
        using ServerProcess again = await ServerProcess.StartOnPostgresAsync(database.ConnectionString);

        IReadOnlyList<PageRow> fromSecond = await AllRowsAsync(http, second.Address);
        IReadOnlyList<PageRow> fromAgain = await AllRowsAsync(http, again.Address);
        // ToDictionary throws on a repeated key, so a player listed twice on the board fails the
        // test here.
        var stored = fromSecond.ToDictionary(row => row.Pid, row => long.Parse(row.Score));
        // The stored score may be higher than the best answered one, since a save can be stored
        // although its answer was lost. A player missing from the board reads as 0 and counts as
        // lost; one without an answered save is left out.
        int lost = Enumerable.Range(0, Clients).Count(client => bestAnswered[client] > 0 && stored.GetValueOrDefault($"shared-{client}") < bestAnswered[client]);
        output.WriteLine($"{Clients} clients through two processes, one killed: {answered} saves answered, {unanswered} not answered, {lost} answered saves lost");
        // Guards against a pass without load: with 200 clients, more than 400 saves must have been
        // answered.
        Assert.True(answered > Clients * 2, $"only {answered} saves were answered");
        Assert.Equal(0, lost);
        Assert.Equal(fromSecond, fromAgain);
        foreach (long score in fromSecond.Select(row => long.Parse(row.Score)).Where((_, i) => i % 17 == 0))
        {
            Assert.Equal(await RankAsync(http, second.Address, score), await RankAsync(http, again.Address, score));
        }
    }

    private static async Task<IReadOnlyList<PageRow>> AllRowsAsync(HttpClient http, Uri server)
    {
        var rows = new List<PageRow>();
        for (int page = 0; ; page++)
        {
            IReadOnlyList<PageRow> next = LeaderboardHost.ReadPage(await http.GetStringAsync(new Uri(server, $"/leaderboards/load-scores.php?p={page}&game=kill")));
            rows.AddRange(next);
            // A page with fewer than 9 rows is the last. If the rows fill their pages exactly, one
            // more request returns an empty page and ends the loop.
            if (next.Count < 9) return rows;
        }
    }

    private static Task<string> RankAsync(HttpClient http, Uri server, long score) =>
        http.GetStringAsync(new Uri(server, $"/leaderboards/get-rank.php?score={score}&name=&pid=&game=kill"));
}

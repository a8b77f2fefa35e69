/*
 * Starts the server, then runs three kinds of task side by side against it: honest players, a
 * holder of idle sockets and flooders. A shared stopwatch ends their loops once the duration has
 * passed, and they report through shared counters. Each player task returns the highest score the
 * server answered with 200. When all tasks have ended, the totals are printed and those scores are
 * compared with the board's table over a direct connection. The result is the number of players
 * whose answered save is missing there.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Slimeherd.LeaderboardBench;

/// <summary>
/// The public load run: a server process with its default limits on the board; 2000 honest players,
/// each from a loopback address of its own (127.1.x.y), reading pages and ranks and saving now and
/// then as players do; and one hostile address (127.0.0.2) holding idle sockets and flooding saves, all
/// for a bounded time. Then every save the server answered to an honest player is looked up on the board.
/// </summary>
public sealed class LoadRun(BenchBoard board, string serverDll, int players, TimeSpan duration)
{
    private const int HostileSockets = 1000;
    private const int HostileFlooders = 16;
    private static readonly IPAddress Hostile = IPAddress.Parse("127.0.0.2");

    private readonly Latencies honest = new();
    private readonly Stopwatch clock = new();
    /// <summary>
    /// Many tasks raise these counters at once, so they change through Interlocked; Report reads
    /// them plainly because it runs after the tasks have been awaited.
    /// </summary>
    private int honestFailed;
    private int honestSaves;
    private string firstFailure = "";
    private long hostileOk, hostileLimited, hostileRefused, hostileSocketsOpened;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, long> hostileStatuses = new();

    public async Task<int> RunAsync()
    {
        using Process server = ServerLauncher.Start(board, serverDll, [], out Uri address);
        try
        {
            // The clock must run before the tasks start, since every loop measures its end against
            // it.
            clock.Start();
            Task<long>[] playing = Enumerable.Range(0, players).Select(player => Task.Run(() => PlayAsync(address, player))).ToArray();
            Task holding = Task.Run(() => HoldIdleSocketsAsync(address));
            Task flooding = Task.WhenAll(Enumerable.Range(0, HostileFlooders).Select(flooder => Task.Run(() => FloodAsync(address, flooder))));
            // WhenAll keeps the order of the tasks, so best[i] belongs to player i; CountLost
            // relies on that to build the pid.
            long[] best = await Task.WhenAll(playing);
            await Task.WhenAll(holding, flooding);
            double seconds = clock.Elapsed.TotalSeconds;
            Report(seconds);
            // The count is finished before the finally block kills the server, so the board is
            // read while the server is still running.
            return CountLost(best);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    private async Task<long> PlayAsync(Uri server, int player)
    {
        IPAddress from = new([127, 1, (byte)(player / 250), (byte)(player % 250 + 1)]);
        using HttpClient http = Client(from, server, connections: 2);
        // Seeding by player number gives each player the same sequence of random numbers in every
        // run.
        var random = new Random(player);
        // The first save falls at a random moment in the first 15 seconds, which keeps the
        // players' saves from arriving together; later ones follow at least 15 seconds apart.
        TimeSpan nextSave = TimeSpan.FromSeconds(random.NextDouble() * 15);
        long best = 0;
        for (int round = 1; clock.Elapsed < duration; round++)
        {
            await Task.Delay(random.Next(300, 1500));
            if (clock.Elapsed >= nextSave)
            {
                nextSave = clock.Elapsed + TimeSpan.FromSeconds(15);
                // The score grows with the round, so a player's latest answered save is also the
                // highest: player 7 sends 20,030,007 in round 3 and 20,200,007 in round 20.
                long score = 20_000_000L + round * 10_000L + player;
                string str = string.Join(",", $"H{player}", $"honest-{player}", "3", score.ToString(), "0", BenchBoard.Game);
                if (await SendAsync(http, "save", HttpMethod.Post, "/leaderboards/save-score.php", "str=" + str))
                {
                    // Only a save answered with 200 raises the mark, so one that failed or timed
                    // out is never counted as lost.
                    best = score;
                    Interlocked.Increment(ref honestSaves);
                }
            }
            else if (random.Next(10) < 7)
            {
                // One page read in ten goes anywhere from 0 to 9999 and the others stay within the
                // first twenty pages, so page 0 comes up in about one read of twenty.
                int page = random.Next(10) == 0 ? random.Next(0, 10_000) : random.Next(0, 20);
                await SendAsync(http, page == 0 ? "page 0" : "page 1-9999", HttpMethod.Get, $"/leaderboards/load-scores.php?p={page}&game={BenchBoard.Game}", null);
            }
            else
            {
                await SendAsync(http, "rank", HttpMethod.Get, $"/leaderboards/get-rank.php?score={BenchBoard.PlayerScore(random)}&name=H{player}&pid=honest-{player}&game={BenchBoard.Game}", null);
            }
        }
        return best;
    }

    private async Task<bool> SendAsync(HttpClient http, string kind, HttpMethod method, string url, string? form)
    {
        // The time runs until the whole body has been read. An answer with an error status is
        // timed as well, but a request that throws adds no time, so the latency count is the
        // number of answered requests.
        long started = Stopwatch.GetTimestamp();
        try
        {
            using var request = new HttpRequestMessage(method, url);
            if (form is not null) request.Content = new StringContent(form, System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
            using HttpResponseMessage response = await http.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            honest.Add(kind, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (response.StatusCode == HttpStatusCode.OK) return true;
            Failed($"{kind}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Failed($"{kind}: {e.GetBaseException().Message}");
        }
        return false;
    }

    private void Failed(string what)
    {
        // Only the call that lifts the counter from 0 to 1 writes the message, so one task at most
        // sets it and no lock is needed.
        if (Interlocked.Increment(ref honestFailed) == 1) firstFailure = what;
    }

    // Keeps a thousand silent sockets open from one address, opening a new one for each the server closes.
    private async Task HoldIdleSocketsAsync(Uri server)
    {
        var sockets = new List<Socket>();
        while (clock.Elapsed < duration)
        {
            sockets.RemoveAll(socket =>
            {
                // A socket polls as readable either when data waits or when the other side has
                // closed; readable with nothing available therefore means closed. The predicate
                // disposes such a socket as it drops it from the list.
                bool closed = socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
                if (closed) socket.Dispose();
                return closed;
            });
            while (sockets.Count < HostileSockets)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(Hostile, 0));
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, server.Port);
                    Interlocked.Increment(ref hostileSocketsOpened);
                    sockets.Add(socket);
                }
                catch (SocketException)
                {
                    socket.Dispose();
                    // A refused connection ends this round of opening; the next try comes after
                    // the 100 ms pause instead of at once.
                    break;
                }
            }
            await Task.Delay(100);
        }
        sockets.ForEach(socket => socket.Dispose());
    }

    // Saves a new device as fast as the server answers.
    private async Task FloodAsync(Uri server, int flooder)
    {
        using HttpClient http = Client(Hostile, server, connections: 1);
        for (long i = 0; clock.Elapsed < duration; i++)
        {
            try
            {
                using HttpResponseMessage response = await http.GetAsync($"/leaderboards/save-score.php?str=FLOOD,flood-{flooder}-{i},1,{i},0,{BenchBoard.Game}");
                // The ref conditional picks which counter to raise: every status other than 200
                // counts as limited, and hostileStatuses keeps the split by code.
                Interlocked.Increment(ref response.StatusCode == HttpStatusCode.OK ? ref hostileOk : ref hostileLimited);
                hostileStatuses.AddOrUpdate((int)response.StatusCode, 1, (_, count) => count + 1);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                Interlocked.Increment(ref hostileRefused);
                // Without a pause, a flooder whose connections fail immediately would spin.
                await Task.Delay(10);
            }
        }
    }

    /// <summary>
    /// Each client binds its sockets to the given local address, which is how one process appears
    /// to the server as thousands of separate peers. The idle timeout of 2 s is longer than a
    /// player's longest pause of 1.5 s, so connections can be reused between requests.
    /// </summary>
    private static HttpClient Client(IPAddress from, Uri server, int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(2),
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Port 0 leaves the choice of local port to the system; only the address is fixed.
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                // The stream takes ownership of the socket only once it is made, so a failed bind
                // or connect has to release it here.
                socket.Dispose();
                throw;
            }
        },
    })
    { BaseAddress = server, Timeout = TimeSpan.FromSeconds(20) };

    private void Report(double seconds)
    {
        long hostileTotal = hostileOk + hostileLimited + hostileRefused;
        Console.WriteLine($"load: {players} honest players and one hostile address for {seconds:0} s");
        Console.WriteLine($"  honest: {honest.Count} requests, {honest.Count / seconds:0} requests/s, {honestFailed} failed{(honestFailed > 0 ? " (first: " + firstFailure + ")" : "")}");
        foreach (string line in honest.Lines()) Console.WriteLine("    " + line);
        Console.WriteLine($"  hostile: {hostileSocketsOpened} idle sockets opened; {hostileTotal} flood saves tried ({hostileTotal / seconds:0}/s): " +
            $"{hostileOk} written, {hostileLimited} refused (answers: {string.Join(", ", hostileStatuses.OrderBy(pair => pair.Key).Select(pair => $"{pair.Value} x {pair.Key}"))}), " +
            $"{hostileRefused} cut off at the connection cap");
        // Both shares compare the hostile address with all traffic: 300 flood rows beside 700
        // honest saves give 30.0 %. Math.Max keeps the row share at 0.0 % when nothing was
        // written.
        Console.WriteLine($"  hostile share of the answered requests: {100.0 * (hostileOk + hostileLimited) / (honest.Count + hostileOk + hostileLimited):0.0} %, " +
            $"of the rows written: {100.0 * hostileOk / Math.Max(1, hostileOk + honestSaves):0.0} % ({hostileOk} rows)");
    }

    private int CountLost(long[] best)
    {
        using System.Data.Common.DbConnection connection = board.Connect();
        int lost = 0;
        for (int player = 0; player < best.Length; player++)
        {
            // Zero means no save of this player was answered, so there is nothing to look for.
            if (best[player] == 0) continue;
            object? stored = BenchBoard.Scalar(connection, "SELECT MAX(score) FROM scores WHERE game = @g AND pid = @p", ("g", BenchBoard.Game), ("p", $"honest-{player}"));
            // MAX over no rows yields NULL, which counts as lost. A higher stored score is
            // accepted, because a save may be written although its answer never reached the
            // player.
            if (stored is null or DBNull || Convert.ToInt64(stored) < best[player]) lost++;
        }
        Console.WriteLine($"  answered honest saves lost: {lost} (of {best.Count(score => score > 0)} players who saved)");
        return lost;
    }
}

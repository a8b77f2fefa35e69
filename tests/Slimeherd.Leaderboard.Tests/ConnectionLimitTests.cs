using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Slimeherd.Leaderboard.Tests;

public sealed class ConnectionLimitTests : IAsyncLifetime
{
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(2);
    private readonly TemporaryFolder folder = new();
    private readonly List<Socket> sockets = [];
    private LeaderboardServer? server;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        sockets.ForEach(socket => socket.Dispose());
        if (server is not null)
        {
            await server.DisposeAsync();
        }
        folder.Dispose();
    }

    private async Task<LeaderboardServer> StartAsync(TimeSpan idle) => server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
    {
        DatabasePath = folder.File("scores.db"),
        Games = ["g"],
        Limits = new LeaderboardLimits { ConnectionsPerAddress = 8, MaxConnections = 40, IdleTimeout = idle },
    });

    [Fact]
    public async Task Idle_sockets_of_one_address_past_its_cap_are_closed_and_other_clients_are_answered()
    {
        // Long enough that the sockets within the cap are still open when they are counted.
        LeaderboardServer server = await StartAsync(TimeSpan.FromSeconds(60));
        IPAddress hostile = LoopbackClients.Address(2);
        int resetWhileConnecting = 0;
        for (int i = 0; i < 60; i++)
        {
            try
            {
                sockets.Add(await LoopbackClients.ConnectAsync(hostile, server.BaseAddress));
            }
            catch (SocketException)
            {
                // The server closed it before the connect was told it had succeeded.
                resetWhileConnecting++;
            }
        }
        using HttpClient honest = LoopbackClients.Http(LoopbackClients.Address(3), server.BaseAddress);

        Assert.Equal("1", await honest.GetStringAsync("/leaderboards/get-rank.php?score=1&name=A&pid=p&game=g"));
        bool[] closed = await Task.WhenAll(sockets.Select(socket => LoopbackClients.ClosedWithinAsync(socket, TimeSpan.FromMilliseconds(500))));
        Assert.Equal(8, closed.Count(shut => !shut));
        Assert.Equal(60 - 8, closed.Count(shut => shut) + resetWhileConnecting);
    }

    [Fact]
    public async Task A_socket_that_sends_nothing_and_one_left_idle_after_a_request_are_closed_within_the_idle_timeout()
    {
        LeaderboardServer server = await StartAsync(Idle);
        Socket silent = await LoopbackClients.ConnectAsync(LoopbackClients.Address(4), server.BaseAddress);
        Socket kept = await LoopbackClients.ConnectAsync(LoopbackClients.Address(4), server.BaseAddress);
        sockets.AddRange([silent, kept]);
        await kept.SendAsync(Encoding.ASCII.GetBytes("GET /leaderboards/get-rank.php?score=1&name=A&pid=p&game=g HTTP/1.1\r\nHost: x\r\n\r\n"));
        var clock = Stopwatch.StartNew();

        bool[] closed = await Task.WhenAll(LoopbackClients.ClosedWithinAsync(silent, Idle * 3), LoopbackClients.ClosedWithinAsync(kept, Idle * 3));

        Assert.Equal([true, true], closed);
        Assert.True(clock.Elapsed >= Idle * 0.8, $"closed after {clock.Elapsed}, sooner than the idle timeout");
    }
}

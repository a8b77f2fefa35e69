/*
 * Runs one server that trusts a single loopback address as its proxy, and sends it saves from that
 * address and from another. Both tests set X-Forwarded-For and count how many saves get through,
 * which shows the address each save was charged to.
 */
using System.Net;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>Behind a reverse proxy the per-address limits count the client the proxy names, and only a trusted proxy is believed.</summary>
public sealed class TrustedProxyTests : IAsyncLifetime
{
    private static readonly IPAddress Proxy = LoopbackClients.Address(40);
    private readonly TemporaryFolder folder = new();
    private LeaderboardServer server = null!;

    /// <summary>
    /// The limits are tiny so that a few requests reach them, and the zero delay keeps refusals
    /// from slowing the tests.
    /// </summary>
    public async Task InitializeAsync() => server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
    {
        DatabasePath = folder.File("scores.db"),
        TrustedProxies = [Proxy],
        Limits = new LeaderboardLimits { SavesPerMinutePerAddress = 2, ConnectionsPerAddress = 2, RefusalDelay = TimeSpan.Zero },
    });

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    [Fact]
    public async Task Saves_are_counted_per_forwarded_client_and_the_proxy_is_not_held_to_the_connection_cap()
    {
        using HttpClient proxy = LoopbackClients.Http(Proxy, server.BaseAddress, maxConnections: 6);

        // Twelve saves over three forwarded addresses make four for each; two of each four are
        // allowed, giving 6 accepted and 6 refused. The client may open six connections, above the
        // cap of two that holds for ordinary addresses.
        HttpStatusCode[] answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => SaveAsync(proxy, $"198.51.100.{i % 3}", $"p{i}")));

        Assert.Equal(6, answers.Count(status => status == HttpStatusCode.OK));
        Assert.Equal(6, answers.Count(status => status == HttpStatusCode.TooManyRequests));
    }

    [Fact]
    public async Task A_forwarded_address_from_a_peer_that_is_not_trusted_is_ignored()
    {
        using HttpClient stranger = LoopbackClients.Http(LoopbackClients.Address(41), server.BaseAddress, maxConnections: 1);

        // Four different forwarded addresses would all pass if believed. Counted against the
        // sender's own address, only two do.
        HttpStatusCode[] answers = [.. await Task.WhenAll(Enumerable.Range(0, 4).Select(i => SaveAsync(stranger, $"203.0.113.{i}", $"s{i}")))];

        Assert.Equal(2, answers.Count(status => status == HttpStatusCode.OK));
    }

    private static async Task<HttpStatusCode> SaveAsync(HttpClient http, string forwardedFor, string pid)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/leaderboards/save-score.php?str=ANA,{pid},1,5,0,slimeherd");
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        using HttpResponseMessage response = await http.SendAsync(request);
        return response.StatusCode;
    }
}

using System.Diagnostics;
using Slimeherd.Game.Tests.Online;
using Mode = Slimeherd.Game.Tests.Reliability.FaultyProxy.Mode;

namespace Slimeherd.Game.Tests.Reliability;

/// <summary>
/// The leaderboard client talks to the real server through a proxy that fails in one way at a time.
/// A failed page only puts the error text in the page text, a body that is not a page changes
/// nothing, the rank stays, the save still reports done, no frame waits, and the device id stays out of the log.
/// </summary>
public sealed class FailingServerTests(OnlineServer server) : IClassFixture<OnlineServer>
{
    // A frame that waited for the network would take the proxy's seconds of delay; a loaded test machine
    // can stall an honest frame for a few hundred milliseconds, so the bound sits well between the two.
    private static readonly TimeSpan LongestFrame = TimeSpan.FromSeconds(2);

    private sealed record Before(string Page, string Positions, string Scores, bool EndReached, string Rank);

    [Theory]
    [InlineData(Mode.ServerError)]
    [InlineData(Mode.Cut)]
    [InlineData(Mode.CutMidBody)]
    [InlineData(Mode.Huge)]
    [InlineData(Mode.HugeChunked)]
    [InlineData(null)] // the server is down
    public void A_failing_server_leaves_the_error_text_and_keeps_everything_else(Mode? fault)
    {
        var (proxy, client, before) = ClientWithAGoodPage();
        using var _p = proxy;
        using var _c = client;
        if (fault is { } mode) proxy.Fault = mode;
        else proxy.Dispose();

        TimeSpan longest = PlayTheScreen(client);

        Assert.NotEqual("", client.Scores.leaderBoardString);
        Assert.NotEqual(before.Page, client.Scores.leaderBoardString);
        Assert.Equal(before with { Page = client.Scores.leaderBoardString }, Snapshot(client));
        Assert.True(client.ShownFlags().All(shown => !shown), $"flags shown: {string.Join(",", client.ShownFlags())}; page text: {client.Scores.leaderBoardString}");
        AssertFramesNeverWaitedAndNoIdWasLogged(client, longest);
    }

    [Fact]
    public void Garbage_in_place_of_a_page_or_a_rank_changes_no_text()
    {
        var (proxy, client, before) = ClientWithAGoodPage();
        using var _p = proxy;
        using var _c = client;
        proxy.Fault = Mode.Garbage;

        TimeSpan longest = PlayTheScreen(client);

        Assert.Equal(before, Snapshot(client));
        AssertFramesNeverWaitedAndNoIdWasLogged(client, longest);
    }

    [Fact]
    public void A_page_answered_ten_seconds_late_arrives_while_frames_keep_running()
    {
        var (proxy, client, _) = ClientWithAGoodPage();
        using var _p = proxy;
        using var _c = client;
        proxy.Fault = Mode.Slow;
        Seed(client.Scores.gameName, "LATE", "late-device", 99_999);

        var clock = Stopwatch.StartNew();
        client.Scores.LoadLeaderBoards(0);
        var (frames, longest) = RunWhile(client, () => !client.Scores.leaderBoardPositionsString.StartsWith("1. LATE"), FaultyProxy.SlowDelay * 2);
        client.Scores.CancelLeaderboards(); // the rank it asks for next is as slow

        Assert.True(clock.Elapsed >= FaultyProxy.SlowDelay, $"the page came after {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(frames > 300, $"only {frames} frames ran in {clock.Elapsed.TotalSeconds:0.0} s of waiting");
        AssertFramesNeverWaitedAndNoIdWasLogged(client, longest);
    }

    private (FaultyProxy, ClientHost, Before) ClientWithAGoodPage()
    {
        string game = server.NewGame();
        Seed(game, "BEA", "bea-device", 5000, "pt-BR");
        Seed(game, "CID", "cid-device", 4000);
        var proxy = new FaultyProxy(server.Server.BaseAddress);
        var client = new ClientHost(proxy.Origin, gameName: game);
        client.Submit("ANA", 4500, 2);
        client.LoadPage(0);
        Assert.Equal("1. BEA\n2. ANA\n3. CID\n", client.Scores.leaderBoardPositionsString);
        Assert.Equal("YOU RANKED <color=#FF9F1C>#2</color>", client.Scores.GetRank());
        return (proxy, client, Snapshot(client));
    }

    // Seeding waits on the test's own thread: the client's calls must come from the thread that runs its frames.
    private void Seed(string game, string name, string pid, long score, string acceptLanguage = "") =>
        server.SeedAsync(game, name, pid, score, acceptLanguage).GetAwaiter().GetResult();

    // What the leaderboard screen and the run end ask of the client: a page, the rank, a save.
    private static TimeSpan PlayTheScreen(ClientHost client)
    {
        int uploads = client.Uploads;
        client.Scores.LoadLeaderBoards(0);
        client.Scores.FindPlayerRank();
        client.Scores.SubmitScore("ANA", 4600, 3);
        var (_, longest) = RunWhile(client, () => client.Runtime.Routines.Count > 0 || client.Uploads == uploads, TimeSpan.FromSeconds(30));
        Assert.Equal(uploads + 1, client.Uploads);
        return longest;
    }

    private static (int Frames, TimeSpan Longest) RunWhile(ClientHost client, Func<bool> waiting, TimeSpan bound)
    {
        var total = Stopwatch.StartNew();
        var longest = TimeSpan.Zero;
        int frames = 0;
        while (waiting())
        {
            Assert.True(total.Elapsed < bound, $"the client was still waiting after {bound.TotalSeconds} s");
            long started = Stopwatch.GetTimestamp();
            client.Step();
            frames++;
            var took = Stopwatch.GetElapsedTime(started);
            if (took > longest) longest = took;
            Thread.Sleep(5);
        }
        return (frames, longest);
    }

    private static Before Snapshot(ClientHost client) => new(client.Scores.leaderBoardString, client.Scores.leaderBoardPositionsString,
        client.Scores.leaderBoardScoresString, client.Scores.endReached, client.Scores.GetRank());

    private static void AssertFramesNeverWaitedAndNoIdWasLogged(ClientHost client, TimeSpan longest)
    {
        Assert.True(longest < LongestFrame, $"a frame took {longest.TotalMilliseconds:0} ms");
        Assert.Equal(0, client.Log.ErrorCount);
        string id = client.DeviceId;
        Assert.DoesNotContain(client.Log.Recent, line => line.Message.Contains(id, StringComparison.Ordinal));
    }
}

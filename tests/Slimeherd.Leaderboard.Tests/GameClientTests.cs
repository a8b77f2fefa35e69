/*
 * Runs the real game without a window against an in-process server and checks both ends: the
 * client's log and settings, and the server's log and board. The client makes progress only while
 * the host is stepped, so the tests step it in a loop, with short sleeps that give the server real
 * time to answer. xUnit makes a new instance for each test, so each has its own server, database
 * and log lines.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Services;
using Slimeherd.Game;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>The game's own client, in a headless game, against a server that verifies runs and shows only verified scores.</summary>
public sealed class GameClientTests : IAsyncLifetime
{
    private readonly TemporaryFolder folder = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> lines = new();
    private LeaderboardServer server = null!;

    /// <summary>
    /// With VerifiedOnly a score shows only after its replay has been checked, so the first test
    /// has to wait for the verifier before it reads the page.
    /// </summary>
    public async Task InitializeAsync() => server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
    {
        DatabasePath = folder.File("scores.db"),
        Limits = OpenLimits.Limits,
        Verifier = VerifyingLeaderboardHost.Verifier(workers: 1, ReplayVerifierOptions.DefaultRunScenes),
        VerifiedOnly = true,
        Log = lines.Enqueue,
    });

    public async Task DisposeAsync()
    {
        // The server goes first, since it holds the database open inside the folder that is
        // deleted next.
        await server.DisposeAsync();
        folder.Dispose();
    }

    [Fact]
    public async Task A_run_the_game_submits_goes_with_its_secret_and_its_replay_and_shows_as_verified()
    {
        using var host = new HeadlessHost(seed: 11);
        // Set before the game is registered and its scene loaded, so that the client talks to this
        // server from its first request.
        LeaderboardAddress.UseForThisRun(host.Runtime, server.Origin);
        host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(MainScene.Name);
        host.Run(420);
        Flock flock = host.Runtime.Find<Flock>()!;
        // Copied now because flock.score may rise while the loop below steps the game; the board
        // is compared with this value.
        int submitted = flock.score;
        Assert.True(submitted > 0, "the demo scored");

        // The run plays on while the client waits for the server, and may score again before the answers
        // come: the board must show the score submitted, which the replay taken then claims.
        host.Runtime.Find<ScoreManager>()!.SubmitScore("DEMO", submitted, flock.eats);
        var clock = Stopwatch.StartNew();
        // Ends on the log line or after 20 seconds. A timeout doesn't throw here; the assertion
        // after the loop fails and prints the last ten log messages.
        while (!host.Log.Contains("leaderboard: sent the replay of") && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(host.Log.Contains("sent the replay of") && host.Log.Contains("accepted: the replay waits"), string.Join("\n", host.Log.Recent.Select(entry => entry.Message).TakeLast(10)));
        // Verification goes on after the upload was answered, so this polls for up to 30 seconds
        // (600 times 50 ms). Any line starting with "Replay " ends the wait, so that a rejection
        // fails at once on the next assertion instead of running out the time.
        for (int i = 0; i < 600 && !lines.Any(line => line.StartsWith("Replay ", StringComparison.Ordinal)); i++)
        {
            await Task.Delay(50);
        }
        Assert.True(lines.Any(line => line.StartsWith("Replay verified:", StringComparison.Ordinal)), string.Join("\n", lines));

        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        PageRow row = LeaderboardHost.ReadPage(await http.GetStringAsync("/leaderboards/load-scores.php?p=0&game=slimeherd")).Single();
        string pid = DeviceIdentity.Get(host.Runtime.Settings, host.Log);
        // The pid comes from the game's own settings, which shows that the row was saved under the
        // id this game keeps.
        Assert.Equal(("DEMO", submitted.ToString(CultureInfo.InvariantCulture), pid, true), (row.Name, row.Score, row.Pid, row.Verified));
        Assert.True(DeviceSecret.IsWellFormed(host.Runtime.Settings.GetString(DeviceSecret.SettingsKey)), "the game made and kept a secret");
        // The id is bound to the game's secret now: a request in its name without it is refused.
        using HttpResponseMessage forged = await http.GetAsync($"/leaderboards/save-score.php?str=DEMO,{pid},1,99999999,0,slimeherd");
        Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        // The secret must not reach the server's log, where anyone who reads it could save under
        // this id.
        Assert.DoesNotContain(lines, line => line.Contains(host.Runtime.Settings.GetString(DeviceSecret.SettingsKey)));
    }

    [Fact]
    public async Task A_game_whose_id_another_device_holds_takes_a_new_id_and_its_next_run_is_saved()
    {
        const string taken = "00000000000000000000000000000abc";
        using (var http = new HttpClient { BaseAddress = server.BaseAddress })
        {
            using var other = new HttpRequestMessage(HttpMethod.Get, $"/leaderboards/save-score.php?str=OTHER,{taken},1,5,0,slimeherd");
            // This first save binds the id to a secret the game doesn't have, so the game's own
            // save under that id will be refused.
            other.Headers.Add("Slimeherd-Device-Secret", new string('e', 64));
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(other)).StatusCode);
        }
        using var host = new HeadlessHost(seed: 12);
        // Stored before the game is registered, so that the client finds this id instead of making
        // one.
        host.Runtime.Settings.SetString(DeviceIdentity.SettingsKey, taken);
        LeaderboardAddress.UseForThisRun(host.Runtime, server.Origin);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(MainScene.Name);
        ScoreManager client = host.Runtime.Find<ScoreManager>()!;

        client.SubmitScore("MINE", 10, 1);
        // The second score must wait for the new id; sent earlier, it could still go out under the
        // taken one and be refused too.
        Pump(host, () => host.Log.Contains("takes a new one"));
        client.SubmitScore("MINE", 11, 1);
        Pump(host, () => host.Log.Contains("saved a score of 11 for MINE"));

        Assert.NotEqual(taken, host.Runtime.Settings.GetString(DeviceIdentity.SettingsKey));
        Assert.True(host.Log.Contains("the score 10 for MINE was refused"), "the first save was refused");
    }

    /// <summary>
    /// Steps the game until done returns true, checking before each step, so a condition already
    /// met costs none. After 20 seconds the assertion inside the loop fails the test with the last
    /// ten log messages, so a return means success.
    /// </summary>
    private static void Pump(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), string.Join("\n", host.Log.Recent.Select(entry => entry.Message).TakeLast(10)));
            host.Step();
            Thread.Sleep(2);
        }
    }
}

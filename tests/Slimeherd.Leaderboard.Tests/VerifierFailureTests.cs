/*
 * Replaces the game's verifier with small shell scripts and checks how the server copes when they
 * hang, crash, contradict themselves or name another build. StartAsync writes the script into the
 * temporary folder and starts a server that runs it; PostAsync then sends a replay. The answer to
 * a post tells only whether the replay was queued, so the tests learn the result from the server's
 * log, which is collected in a shared queue and searched by LineAsync. Each test starts its own
 * server, because the script and limits differ.
 */
using System.Collections.Concurrent;
using System.Net;
using Slimeherd.Game;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// The queue and the verifying processes against verifiers that misbehave: shell scripts standing in for the
/// game's --verify that sleep, answer nonsense or report their limits. (Unix: the limits are the shell's.)
/// </summary>
public sealed class VerifierFailureTests : IAsyncLifetime
{
    private const string Game = "arena";
    private readonly TemporaryFolder folder = new();
    /// <summary>
    /// Concurrent because the server logs from its own threads while the test reads.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();
    private LeaderboardServer? server;
    private HttpClient? http;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        http?.Dispose();
        // The server is null if a test was skipped or its start failed. When there is one, it must
        // stop before the folder with its database and script is deleted.
        if (server is not null)
        {
            await server.DisposeAsync();
        }
        folder.Dispose();
    }

    /// <summary>A server whose verifier runs <paramref name="script"/> (its arguments: the marker folder, then --verify FILE).</summary>
    private async Task StartAsync(string script, int workers = 1, int queue = 4, int seconds = 60, bool askBuild = false)
    {
        string file = folder.File("verifier.sh");
        // The shift drops the marker folder, so the script finds the server's own arguments from
        // $1 on, such as --verify or --build-id.
        File.WriteAllText(file, "#!/bin/sh\nmarks=\"$1\"\nshift\n" + script + "\n");
        // With askBuild the BuildId is null and the server has to ask the script for it while
        // starting, so a bad answer makes this call throw and leaves the server field unset.
        server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            DatabasePath = folder.File("scores.db"),
            Games = [Game],
            Limits = OpenLimits.Limits,
            Verifier = new ReplayVerifierOptions
            {
                Command = ["/bin/sh", file, folder.Path],
                BuildId = askBuild ? null : BuildId.Current,
                Workers = workers,
                QueueLength = queue,
                TimeBudget = TimeSpan.FromSeconds(seconds),
                RunScenes = new Dictionary<string, string> { [Game] = Slimeherd.Game.Scenes.MainScene.Name },
            },
            Log = lines.Enqueue,
        });
        http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    /// <summary>A replay whose head is a real run's, of a seed of its own, so that each is another run.</summary>
    private static byte[] Replay(ulong seed) => ReplayFile.Write(RecordedRuns.Record(seed: 2) with { Seed = seed });

    private async Task<HttpResponseMessage> PostAsync(string pid, byte[] replay)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/leaderboards/replay.php?game={Game}&pid={pid}&name=P") { Content = new ByteArrayContent(replay) };
        request.Content.Headers.ContentType = new("application/octet-stream");
        // The secret is derived from the pid, so each device has its own and sends the same one
        // every time.
        request.Headers.Add("Slimeherd-Device-Secret", new string('s', 40) + pid);
        return await http!.SendAsync(request);
    }

    private async Task<string> LineAsync(string start)
    {
        // Looks 400 times with 50 ms between, about 20 seconds in all. The search starts at the
        // oldest line each time, so a line logged before the call is found too.
        for (int i = 0; i < 400; i++)
        {
            if (lines.FirstOrDefault(line => line.StartsWith(start, StringComparison.Ordinal)) is { } line)
            {
                return line;
            }
            await Task.Delay(50);
        }
        // Puts the whole log into the message, since the missing line is usually explained by
        // another one.
        throw new TimeoutException($"no line starting \"{start}\"; the server logged:\n{string.Join("\n", lines)}");
    }

    [SkippableFact]
    public async Task A_full_queue_answers_503_with_a_time_to_try_again_and_never_grows_past_its_length()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in verifier is a shell script");
        // The marker file shows that the worker has begun. With exec, sleep takes the place of the
        // shell, so ending the process ends the sleep and leaves no child behind.
        await StartAsync("touch \"$marks/started\"\nexec sleep 60", workers: 1, queue: 2);

        Assert.Equal(HttpStatusCode.Accepted, (await PostAsync("d1", Replay(101))).StatusCode);
        // Waits up to about 5 seconds until the worker has taken the first replay out of the
        // queue. Otherwise d1 could still hold one of the two places and d3 would be refused.
        for (int i = 0; i < 100 && !File.Exists(folder.File("started")); i++)
        {
            await Task.Delay(50);
        }
        Assert.Equal(HttpStatusCode.Accepted, (await PostAsync("d2", Replay(102))).StatusCode);
        Assert.Equal(HttpStatusCode.Accepted, (await PostAsync("d3", Replay(103))).StatusCode);
        // One replay is running and two are waiting, so all twenty must be refused. They arrive
        // together, to catch a queue that checks its length and adds in separate steps.
        HttpResponseMessage[] over = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => PostAsync($"e{i}", Replay(200 + (ulong)i))));

        Assert.All(over, response => Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode));
        Assert.All(over, response => Assert.InRange(response.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 3600));
        Assert.StartsWith("too many replays are waiting to be verified: try again in ", await over[0].Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Pairs of a script and the end of the log line it must cause. CLAIM stands for the replay's
    /// real score and is filled in by the test. Exit code 137 is 128 plus signal 9, the usual way
    /// to report a killed process.
    /// </summary>
    public static TheoryData<string, string> Misbehaving => new()
    {
        { "exec sleep 60", "the verifier took longer than its 1 s" },
        { "echo 'all good'", "the verifier gave no verdict (exit code 0)" },
        { "echo 'verify: result=ok score=CLAIM pickups=5 frames=420 continues=0'; exit 1", "the verifier said ok but ended with code 1" },
        { "echo 'verify: result=ok score=999 pickups=5 frames=420 continues=0'", "the verifier's run reached 999, not the CLAIM the replay claims" },
        { "echo 'verify: result=mismatch score=9 pickups=1 frames=420 continues=0'; echo 'verify: it went elsewhere' >&2; exit 1", "mismatch: it went elsewhere" },
        { "kill -9 $$", "the verifier gave no verdict (exit code 137)" },
        // What the child may use and see: its limits, and none of the server's environment.
        { "echo \"cpu=$(ulimit -t) data=$(ulimit -d) secret=${SLIMEHERD_TEST_SECRET:-unset} heap=$DOTNET_GCHeapHardLimit\" >&2; exit 7",
            "the verifier gave no verdict (exit code 7: cpu=60 data=1048576 secret=unset heap=20000000)" },
    };

    [SkippableTheory]
    [MemberData(nameof(Misbehaving))]
    public async Task A_verifier_that_misbehaves_leaves_the_score_unverified_with_the_reason(string script, string reason)
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in verifier is a shell script");
        // Set in this process, where the server runs too; the last script prints "unset" only if
        // the server does not pass its environment on.
        Environment.SetEnvironmentVariable("SLIMEHERD_TEST_SECRET", "from-the-server");
        // Must use the same seed as the recording inside Replay, or the scores in the scripts
        // would not match the claim.
        string claim = RecordedRuns.Record(seed: 2).Claim.Score.ToString();
        (script, reason) = (script.Replace("CLAIM", claim), reason.Replace("CLAIM", claim));
        // Only the sleeper meets its budget; the others have time to spare on a loaded machine.
        await StartAsync(script, seconds: script.Contains("sleep") ? 1 : 30);

        Assert.Equal(HttpStatusCode.Accepted, (await PostAsync("d1", Replay(2))).StatusCode);

        string line = await LineAsync("Replay ");
        Assert.StartsWith($"Replay left unverified: game {Game}, device ", line);
        // Comparing the end of the line makes sure that nothing follows the reason.
        Assert.EndsWith(reason, line);
        using HttpResponseMessage page = await http!.GetAsync($"/leaderboards/load-scores.php?p=0&game={Game}");
        Assert.Equal("{\"scores\":[]}", await page.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task The_server_asks_its_verifier_for_its_build_and_refuses_the_replays_of_any_other()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in verifier is a shell script");
        // The script exits with 0 but names no build, and that must fail the start. No server is
        // left running, so the second StartAsync can reuse the folder and overwrite the script.
        var silent = await Assert.ThrowsAsync<ArgumentException>(() => StartAsync("echo 'no idea'", askBuild: true));
        Assert.Contains("did not tell its build (exit code 0)", silent.Message);

        // Answers only when asked with --build-id, so the start succeeds only if the server passes
        // that argument.
        await StartAsync("[ \"$1\" = --build-id ] && echo 'build: 00ff00ff00ff00ff'", askBuild: true);
        using HttpResponseMessage refused = await PostAsync("d1", Replay(2));

        // The refusal comes in the answer to the post itself, not later in the log, and names both
        // builds.
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Equal($"other build: the replay was made by build {BuildId.Current}; this server verifies build 00ff00ff00ff00ff",
            await refused.Content.ReadAsStringAsync());
    }
}

/*
 * Records demo runs in parallel, starts a server with a temporary board and posts all the replays
 * at once. A background reader follows the server's output, collects one verdict per matching log
 * line and completes a task when the expected number is reached. RunAsync waits for that task,
 * prints throughput and replay times, and returns 0 only if every replay was verified. The server
 * and its folder are removed on the way out, whatever the outcome.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game;
using Slimeherd.Game.Scenes;

namespace Slimeherd.LeaderboardBench;

/// <summary>
/// How many replays a minute the server verifies: demo runs of <c>ticks</c> ticks recorded headless (each of a
/// seed and a device of its own), all posted at once to a server process whose verifier is the game's
/// --verify with <c>workers</c> workers, timed until the server has logged a verdict for every one.
/// </summary>
public sealed partial class VerifyRun(string serverDll, string gameDll, int replays, int workers, int ticks)
{
    [GeneratedRegex(@"Replay (verified|left unverified): .* \((\d+\.\d) s\)")]
    private static partial Regex Verdict();

    public async Task<int> RunAsync()
    {
        // Three times as many seeds are listed as replays wanted, because Record gives null for a
        // run without score. AsOrdered makes Take keep the lowest seeds that scored. At least as
        // many runs as replays must score, since Follow waits for exactly that number of verdicts.
        var recording = Stopwatch.StartNew();
        // Runs that scored nothing have nothing to verify: the server answers them at once.
        byte[][] files = Enumerable.Range(1, replays * 3).AsParallel().AsOrdered().Select(seed => Record((ulong)seed))
            .Where(file => file is not null).Take(replays).ToArray()!;
        Console.WriteLine($"verify: recorded {replays} demo runs of {ticks} ticks in {recording.Elapsed.TotalSeconds:0.0} s, " +
            $"{files.Average(file => file.Length) / 1024:0.0} KB each on average");
        string folder = Directory.CreateTempSubdirectory("slimeherd-verify-bench-").FullName;
        var verdicts = new List<(bool Ok, double Seconds)>();
        var all = new TaskCompletionSource();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // All posts come from one address in one burst, so the queue is sized to hold every replay
        // and the rate limits are set high.
        foreach (string argument in (string[])[serverDll, "--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "board.db"), "--games", "slimeherd",
            "--verifier", gameDll, "--verify-workers", workers.ToString(CultureInfo.InvariantCulture), "--verify-queue", replays.ToString(CultureInfo.InvariantCulture),
            "--saves-per-minute-per-address", "100000", "--requests-per-second", "100000"])
        {
            start.ArgumentList.Add(argument);
        }
        using Process server = Process.Start(start)!;
        try
        {
            Uri address = await AddressAsync(server);
            // Follow may start only after AddressAsync has returned, since both read the same
            // output stream, and it starts before the posts so that verdicts are taken up as they
            // are logged.
            _ = Task.Run(() => Follow(server, verdicts, all));
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromMinutes(5) };
            var clock = Stopwatch.StartNew();
            int[] answers = await Task.WhenAll(files.Select((file, i) => PostAsync(http, file, i)));
            // A replay not accepted with 202 might never get a verdict, so the run ends here
            // instead of waiting for a count that may not be reached.
            if (answers.Any(status => status != 202))
            {
                Console.Error.WriteLine($"verify: answers {string.Join(",", answers.Distinct())} instead of 202");
                return 1;
            }
            // After 30 minutes this throws a TimeoutException; the finally block still cleans up.
            await all.Task.WaitAsync(TimeSpan.FromMinutes(30));
            double seconds = clock.Elapsed.TotalSeconds;
            // The median below is the element at n / 2, the upper middle one for an even count:
            // the third of four.
            double[] each = verdicts.Select(v => v.Seconds).Order().ToArray();
            // 20 replays in 40 s give 30.0 per minute. Ticks count as 60 to a second, so 3600
            // ticks are 60 s of play, and a median of 5 s makes a real-time multiple of 12.0.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"verify: replays={replays} workers={workers} ticks={ticks} ok={verdicts.Count(v => v.Ok)} wall_s={seconds:0.0} per_minute={replays / seconds * 60:0.0} " +
                $"replay_s_median={each[each.Length / 2]:0.0} replay_s_max={each[^1]:0.0} real_time_multiple={ticks / 60.0 / each[each.Length / 2]:0.0}"));
            return verdicts.All(v => v.Ok) ? 0 : 1;
        }
        finally
        {
            // The whole process tree is killed so that child processes end too, and the exit is
            // awaited because the server has its database in the folder deleted next.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private byte[]? Record(ulong seed)
    {
        using var host = new HeadlessHost(seed: seed);
        host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(MainScene.Name);
        // The recorder is looked up after the scene has loaded and before the first tick, and its
        // snapshot is taken while the host is still alive.
        RunRecorder recorder = RunRecorder.Current(host.Runtime)!;
        host.Run(ticks);
        Replay replay = recorder.Snapshot();
        return replay.Claim.Score > 0 ? ReplayFile.Write(replay) : null;
    }

    private static async Task<Uri> AddressAsync(Process server)
    {
        while (await server.StandardOutput.ReadLineAsync() is { } line)
        {
            int at = line.IndexOf("listening on ", StringComparison.Ordinal);
            if (at >= 0)
            {
                _ = server.StandardError.ReadToEndAsync();
                return new Uri(line[(at + 13)..].Split(' ')[0]);
            }
        }
        throw new InvalidOperationException("the server did not start: " + await server.StandardError.ReadToEndAsync());
    }

    private void Follow(Process server, List<(bool Ok, double Seconds)> verdicts, TaskCompletionSource all)
    {
        // ReadLine blocks, so this loop needs a thread of its own. It reads on after the last
        // verdict until the output ends, which keeps the pipe from filling.
        while (server.StandardOutput.ReadLine() is { } line)
        {
            if (Verdict().Match(line) is not { Success: true } verdict)
            {
                continue;
            }
            lock (verdicts)
            {
                verdicts.Add((verdict.Groups[1].Value == "verified", double.Parse(verdict.Groups[2].Value, CultureInfo.InvariantCulture)));
                // The count is checked under the same lock as the add, and the task completes only
                // after the last verdict is in the list, so RunAsync can then read the list
                // without locking.
                if (verdicts.Count == replays)
                {
                    all.TrySetResult();
                }
            }
        }
    }

    private static async Task<int> PostAsync(HttpClient http, byte[] file, int player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/leaderboards/replay.php?game=slimeherd&pid=bench-{player}&name=P{player}")
        {
            Content = new ByteArrayContent(file),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        // Each post carries 32 fresh random bytes as 64 hex digits, which together with its own
        // pid makes it a separate device.
        request.Headers.Add("Slimeherd-Device-Secret", Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        using HttpResponseMessage response = await http.SendAsync(request);
        return (int)response.StatusCode;
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// A real server whose verifier is the game itself (Slimeherd.dll beside the tests, run with "dotnet"), with
/// arena boards "arena1" to "arena30" and cave boards "cave1" to "cave5": each test takes boards of its own,
/// so the runs and seeds of one test never meet another's. Every line the server logs is kept.
/// </summary>
public class VerifyingLeaderboardHost : LeaderboardHost
{
    public static readonly string[] Arenas = Enumerable.Range(1, 30).Select(i => $"arena{i}").ToArray();
    public static readonly string[] Caves = Enumerable.Range(1, 5).Select(i => $"cave{i}").ToArray();

    private int arenas;

    public ConcurrentQueue<string> Lines { get; } = new();

    protected virtual bool VerifiedOnly => false;

    public override async Task InitializeAsync()
    {
        await StartAsync(new LeaderboardServerOptions
        {
            DatabasePath = DatabasePath,
            Games = [.. Arenas, .. Caves],
            Limits = OpenLimits.Limits,
            Verifier = Verifier(),
            VerifiedOnly = VerifiedOnly,
            Log = line =>
            {
                Lines.Enqueue(line);
                KeepServerErrors(line);
            },
        });
    }

    /// <summary>The game's own --verify, four replays at a time.</summary>
    public static ReplayVerifierOptions Verifier(int workers = 4, IReadOnlyDictionary<string, string>? runScenes = null) => new()
    {
        Command = VerifierLocation.CommandFor(VerifierLocation.FindBeside(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("the game's Slimeherd.dll is not beside the tests")),
        Workers = workers,
        QueueLength = 16,
        RunScenes = runScenes ?? Arenas.Select(board => (board, MainScene.Name)).Concat(Caves.Select(board => (board, CaveScene.Name)))
            .ToDictionary(pair => pair.board, pair => pair.Item2),
    };

    public override string NewGame() => Arenas[Interlocked.Increment(ref arenas) - 1];

    /// <summary>A secret as the game makes one: 64 random hex digits.</summary>
    public static string NewSecret() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    /// <summary>Posts a replay as the game does: the player in the query, the replay as the body, the device's secret in a header.</summary>
    public async Task<(HttpStatusCode Status, string Text)> PostReplayAsync(string game, string pid, string name, byte[] replay, string? secret,
        string contentType = "application/octet-stream")
    {
        string query = $"game={Uri.EscapeDataString(game)}&pid={Uri.EscapeDataString(pid)}&name={Uri.EscapeDataString(name)}";
        using var request = new HttpRequestMessage(HttpMethod.Post, "/leaderboards/replay.php?" + query) { Content = new ByteArrayContent(replay) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (secret is not null)
        {
            request.Headers.Add("Slimeherd-Device-Secret", secret);
        }
        using HttpResponseMessage response = await Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The first log line about a replay of <paramref name="game"/> once it has been played (verified or not).</summary>
    public Task<string> VerdictAsync(string game) =>
        LineAsync(line => line.StartsWith($"Replay verified: game {game},", StringComparison.Ordinal) ||
            line.StartsWith($"Replay left unverified: game {game},", StringComparison.Ordinal));

    /// <summary>The <paramref name="nth"/> line (1 the first) the server logged that <paramref name="wanted"/> picks, once it has.</summary>
    public async Task<string> LineAsync(Func<string, bool> wanted, int seconds = 60, int nth = 1)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (Lines.Where(wanted).Skip(nth - 1).FirstOrDefault() is { } line)
            {
                return line;
            }
            await Task.Delay(50);
        }
        throw new TimeoutException($"no such log line within {seconds} s; the server logged:\n{string.Join("\n", Lines.TakeLast(20))}");
    }
}

/// <summary>The same, serving only verified scores on its pages and ranks.</summary>
public sealed class VerifiedOnlyLeaderboardHost : VerifyingLeaderboardHost
{
    protected override bool VerifiedOnly => true;
}

namespace Slimeherd.Leaderboard;

/// <summary>
/// How the server plays replays again: the game's own headless <c>--verify</c>, run as a child process per
/// replay with a time and memory limit, by a few workers that take replays from a bounded queue.
/// </summary>
public sealed class ReplayVerifierOptions
{
    /// <summary>
    /// The program that plays a replay and its first arguments: the game's executable, or "dotnet" and the
    /// game's Slimeherd.dll. The server adds "--verify FILE" (or "--build-id") after them.
    /// </summary>
    public required IReadOnlyList<string> Command { get; init; }

    /// <summary>The build whose replays <see cref="Command"/> plays; null asks it ("--build-id") when the server starts.</summary>
    public string? BuildId { get; init; }

    public const int DefaultQueueLength = 64;
    public const int DefaultSeconds = 120;
    public const int DefaultMemoryMegabytes = 1024;

    /// <summary>Half the processors: a verification keeps one busy, and the server answers requests beside them.</summary>
    public static int DefaultWorkers => Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Replays played at the same time, each in a process of its own.</summary>
    public int Workers { get; init; } = DefaultWorkers;

    /// <summary>Replays that may wait for a worker; one more is answered 503 with a time to try again.</summary>
    public int QueueLength { get; init; } = DefaultQueueLength;

    /// <summary>How long one replay may take to play, start-up included; a process past it is ended and its score stays unverified.</summary>
    public TimeSpan TimeBudget { get; init; } = TimeSpan.FromSeconds(DefaultSeconds);

    /// <summary>The memory one verifying process may take; past it the process ends and its score stays unverified.</summary>
    public int MemoryMegabytes { get; init; } = DefaultMemoryMegabytes;

    /// <summary>Verifying processes run at a lower priority than the game beside them (the game's own server).</summary>
    public bool LowPriority { get; init; }

    /// <summary>The scene whose runs each board ranks: a replay of another scene is refused by that board.</summary>
    public IReadOnlyDictionary<string, string> RunScenes { get; init; } = DefaultRunScenes;

    /// <summary>The arena's runs rank on the arena's board, the cave's on the cave's, the day's run on each day's board.</summary>
    public static readonly IReadOnlyDictionary<string, string> DefaultRunScenes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [LeaderboardServerOptions.DefaultGame] = Game.Scenes.MainScene.Name,
        [LeaderboardServerOptions.CaveGame] = Game.Scenes.CaveScene.Name,
        [LeaderboardServerOptions.DailyGames] = Game.Scenes.DailyScene.Name,
    };

    /// <summary>
    /// The verifier that is the game itself, for the game's own server: <paramref name="game"/> is its
    /// Slimeherd.dll (run on the dotnet that runs it) or its executable; <paramref name="buildId"/> its build.
    /// One replay at a time, at a lower priority than the game.
    /// </summary>
    public static ReplayVerifierOptions ForGame(string game, string buildId) => new()
    {
        Command = VerifierLocation.CommandFor(game),
        BuildId = buildId,
        Workers = 1,
        QueueLength = 8,
        LowPriority = true,
    };

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that is not usable.</summary>
    public void Check()
    {
        if (Command.Count == 0 || Command.Any(string.IsNullOrWhiteSpace))
        {
            throw new ArgumentException("The replay verifier needs a program to run.");
        }
        if (Workers < 1 || QueueLength < 1 || MemoryMegabytes < 128)
        {
            throw new ArgumentException("The replay verifier needs at least one worker, a queue of at least one and at least 128 MB.");
        }
        if (TimeBudget < TimeSpan.FromSeconds(1))
        {
            throw new ArgumentException("The replay verifier needs a time budget of at least 1 s.");
        }
    }
}

namespace Slimeherd.Desktop;

/// <summary>How the player (or a script) asked the game to start.</summary>
public sealed record LaunchOptions
{
    /// <summary>The scene to open instead of the game's first one.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many ticks of the game (unattended runs).</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save a PNG of the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The random seed; null means one taken from the clock.</summary>
    public ulong? Seed { get; init; }

    /// <summary>The UTC day whose daily run the game plays; null: today's.</summary>
    public DateOnly? Date { get; init; }

    /// <summary>Threads the simulation may use (the results are the same on any number); null means the runtime's default.</summary>
    public int? SimulationThreads { get; init; }

    /// <summary>Where settings and the log live; null means the platform's user data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>A scripted pointer plays by itself.</summary>
    public bool Demo { get; init; }

    /// <summary>Where to write a WAV of the mix.</summary>
    public string? RecordAudioPath { get; init; }

    /// <summary>The leaderboard server's address.</summary>
    public string? LeaderboardUrl { get; init; }

    /// <summary>A replay to watch in the window instead of playing.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>A replay to play again headless and check; nothing else runs.</summary>
    public string? VerifyPath { get; init; }

    /// <summary>True for --fullscreen, false for --windowed, null when neither was given.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>Unattended runs: draw as a display of this many refreshes a second would, between ticks.</summary>
    public int? Cadence { get; init; }

    /// <summary>With a screenshot: also save this many frames drawn before the last, numbered in order.</summary>
    public int Burst { get; init; }

    /// <summary>The window's size asked for on the command line: it opens so, and its place is not kept.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Print the build id that replays must name to be played here (a leaderboard server asks its verifier).</summary>
    public bool ShowBuildId { get; init; }

    /// <summary>
    /// Unattended runs (a frame limit with the demo or a screenshot) run exactly one tick a drawn frame,
    /// so they do not wait for real time, and report the window as focused; the same seed gives the same picture.
    /// </summary>
    public bool UsesFixedFrameTime => Frames.HasValue && (Demo || ScreenshotPath != null);
}

using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;

namespace Slimeherd.Engine.Core;

/// <summary>What a host gives a new runtime.</summary>
public sealed class RuntimeOptions
{
    public ulong Seed { get; init; } = 1;

    public GameLog? Log { get; init; }

    public SettingsStore? Settings { get; init; }

    public IInputSource? InputSource { get; init; }

    /// <summary>The web requests to use; null makes the runtime its own (with the system's language).</summary>
    public WebRequests? Web { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>Where settings, logs and the local leaderboard live; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>True in development builds: debug keys and shortcuts work.</summary>
    public bool Development { get; init; }

    /// <summary>The platform the game runs on; the desktop sets its own, headless runs count as Linux.</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Linux;

    /// <summary>
    /// Threads the simulation may spread its per-tick work over (the slimes' steering). The results are the same bits
    /// on any number; 1 keeps everything on the tick's own thread.
    /// </summary>
    public int SimulationThreads { get; init; } = DefaultSimulationThreads;

    /// <summary>
    /// One: on the shared machines the game is measured on, handing the steering of a full arena to four threads cost
    /// more in waiting for them than it saved. A player's idle machine may do better with more (the --threads option).
    /// </summary>
    public const int DefaultSimulationThreads = 1;

    /// <summary>True when the game runs as a web-browser build (some objects never show there).</summary>
    public bool WebBuild { get; init; }
}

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

    /// <summary>True when the game runs as a web-browser build (some objects never show there).</summary>
    public bool WebBuild { get; init; }
}

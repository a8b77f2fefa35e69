using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>What a replay says of itself before its input records: who played it, where, from which seed, and what it claims.</summary>
public sealed record ReplayHead(
    string Build,
    string Scene,
    ulong Seed,
    RuntimePlatform Platform,
    bool Development,
    int WindowWidth,
    int WindowHeight,
    bool WindowFocused,
    IReadOnlyList<RunSetting> Settings,
    ReplayClaim Claim);

using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Where every run starts (the arena and the cave alike): it takes the run's seed, starts the run from a
/// clean state (<see cref="Runtime.BeginRun"/>) and starts its recording. The first run of a game plays the
/// game's own seed, so <c>--seed N</c> repeats it; later runs take seeds that follow from it. A replay, or a
/// mode with a seed of its own, names the next run's seed beforehand.
/// </summary>
public static class RunSession
{
    private const string NextSeedKey = "run:next-seed";
    private const string RunsStartedKey = "run:started";

    /// <summary>The next run (only that one) plays from <paramref name="seed"/>.</summary>
    public static void UseSeedForNextRun(Runtime runtime, ulong seed) => runtime.HostData[NextSeedKey] = seed;

    /// <summary>Whether the next run's seed is named already (a replay names its own).</summary>
    public static bool SeedNamedForNextRun(Runtime runtime) => runtime.HostData.ContainsKey(NextSeedKey);

    /// <summary>Begins a run in the scene being built; call it first in the scene's builder.</summary>
    public static RunRecorder Begin(Runtime runtime, string scene)
    {
        ulong seed = NextSeed(runtime);
        runtime.BeginRun(seed);
        runtime.Log.Info($"run in '{scene}' with seed {seed}");
        return RunRecorder.Create(runtime, scene, seed);
    }

    private static ulong NextSeed(Runtime runtime)
    {
        if (runtime.HostData.Remove(NextSeedKey, out var named)) return (ulong)named;
        int started = runtime.HostData.TryGetValue(RunsStartedKey, out var count) ? (int)count : 0;
        runtime.HostData[RunsStartedKey] = started + 1;
        return started == 0 ? runtime.Options.Seed : Follow(runtime.Options.Seed, started);
    }

    /// <summary>The seed of the game's <paramref name="run"/>-th run after the first (a SplitMix64 step).</summary>
    private static ulong Follow(ulong seed, int run)
    {
        ulong z = seed + (ulong)run * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

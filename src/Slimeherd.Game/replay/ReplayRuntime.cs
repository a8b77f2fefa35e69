using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// A runtime set up to play a replay's run again exactly as it was played: its seed, its platform and
/// build kind, the window it started in, the stored settings the run read (in memory, so the player's
/// own are never touched), no network, and the replay's input records as its only input.
/// </summary>
public static class ReplayRuntime
{
    private const string PlaysReplayKey = "replay:plays";

    /// <summary>Whether <paramref name="runtime"/> plays a replay again (to verify it, to watch it, as a ghost) rather than a run of the player's.</summary>
    public static bool PlaysReplay(Runtime runtime) => runtime.HostData.ContainsKey(PlaysReplayKey);

    /// <param name="cosmetic">Settings that only change the look and sound (volumes, screen effects), copied in for watching.</param>
    /// <param name="simulationThreads">Threads the simulation may use (the results are the same on any number).</param>
    public static Runtime Create(Replay replay, GameLog log, SettingsStore? cosmetic = null, int? simulationThreads = null)
    {
        var settings = SettingsStore.InMemory(log);
        if (cosmetic != null) CopyCosmetic(cosmetic, settings);
        RunSettings.Apply(replay.Settings, settings);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = replay.Seed,
            Log = log,
            Settings = settings,
            InputSource = replay.Input(),
            ScreenWidth = replay.WindowWidth,
            ScreenHeight = replay.WindowHeight,
            Platform = replay.Platform,
            Development = replay.Development,
            Web = WebRequests.Offline(),
            SimulationThreads = simulationThreads ?? RuntimeOptions.DefaultSimulationThreads,
        });
        runtime.Screen.HasFocus = replay.WindowFocused;
        runtime.HostData[PlaysReplayKey] = true;
        SlimeherdGame.Register(runtime);
        RunSession.UseSeedForNextRun(runtime, replay.Seed);
        return runtime;
    }

    /// <summary>Starts the replay's run: builds its scene; false when the replay names a scene the game does not have.</summary>
    public static bool Start(Runtime runtime, Replay replay) => runtime.Scenes.Exists(replay.Scene) && runtime.Scenes.LoadNow(replay.Scene);

    private static void CopyCosmetic(SettingsStore from, SettingsStore to)
    {
        foreach (var key in new[] { AudioManager.MusicVolumeKey, AudioManager.SoundVolumeKey, ScreenEffectsOption.Key })
            if (from.HasKey(key)) to.SetInt(key, from.GetInt(key));
    }
}

using System.Collections.Concurrent;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>Short runs played by the game's demo pilot headless, recorded as the game records a run: each kept once per test run.</summary>
public static class RecordedRuns
{
    private static readonly ConcurrentDictionary<(ulong, string, int), Lazy<Replay>> Runs = new();

    /// <summary>A run of <paramref name="ticks"/> ticks in <paramref name="scene"/> from <paramref name="seed"/>, claiming what it reached.</summary>
    public static Replay Record(ulong seed, string scene = MainScene.Name, int ticks = 420) =>
        Runs.GetOrAdd((seed, scene, ticks), key => new Lazy<Replay>(() => Play(key.Item1, key.Item2, key.Item3))).Value;

    public static byte[] File(ulong seed, string scene = MainScene.Name, int ticks = 420) => ReplayFile.Write(Record(seed, scene, ticks));

    private static Replay Play(ulong seed, string scene, int ticks)
    {
        using var host = new HeadlessHost(seed: seed);
        host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(scene);
        RunRecorder recorder = RunRecorder.Current(host.Runtime)!;
        host.Run(ticks);
        Replay replay = recorder.Snapshot();
        Assert.True(replay.Claim.Score > 0, $"the demo scored nothing in {ticks} ticks of {scene} from seed {seed}");
        return replay;
    }
}

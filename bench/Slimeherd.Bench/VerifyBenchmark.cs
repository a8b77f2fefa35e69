using System.Diagnostics;
using System.Globalization;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Bench;

/// <summary>
/// How fast a replay is verified: a run of the arena whose group is held at <c>slimes</c> slimes is played by
/// the demo pilot and recorded, then played again as <c>--verify</c> plays it (headless, no sound mixed, one
/// tick after another), on one thread. Reports the ticks per second of wall time and the multiple of real time.
/// </summary>
public static class VerifyBenchmark
{
    private const string SceneName = "Bench Arena";

    public static string Measure(int slimes, int monsters, int ticks, int? threads = null)
    {
        var replay = Record(slimes, monsters, ticks);
        long start = Stopwatch.GetTimestamp();
        using var runtime = ReplayRuntime.Create(replay, new GameLog { EchoToConsole = false }, simulationThreads: threads);
        Register(runtime, slimes, monsters);
        // The recording names the arena's scene; the bench plays its own arena, which builds that one and tops it up.
        if (!runtime.Scenes.LoadNow(SceneName)) throw new InvalidOperationException("the bench arena did not build");
        var recorder = RunRecorder.Current(runtime)!;
        double built = Stopwatch.GetElapsedTime(start).TotalSeconds;
        for (int i = 0; i < replay.Claim.Frames; i++) runtime.Tick();
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var reached = recorder.Finish().Claim;
        double ticksPerSecond = replay.Claim.Frames / (seconds - built);
        return string.Create(CultureInfo.InvariantCulture,
            $"verify: slimes={slimes} monsters={monsters} threads={runtime.Options.SimulationThreads} frames={replay.Claim.Frames} result={(reached == replay.Claim ? "ok" : "mismatch")} " +
            $"build_s={built:F2} play_s={seconds - built:F2} frames_per_s={ticksPerSecond:F0} real_time_x={ticksPerSecond / GameClock.TicksPerSecond:F1} " +
            $"replay_bytes={ReplayFile.Write(replay).Length}");
    }

    private static Replay Record(int slimes, int monsters, int ticks)
    {
        using var host = new HeadlessHost(seed: 12345);
        host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input);
        SlimeherdGame.Register(host.Runtime);
        Register(host.Runtime, slimes, monsters);
        host.LoadScene(SceneName);
        var recorder = RunRecorder.Current(host.Runtime)!;
        host.Run(ticks);
        return recorder.Finish();
    }

    /// <summary>The arena with a rule of its own: the group is topped up to <paramref name="slimes"/>, five slimes a tick at most.</summary>
    private static void Register(Runtime runtime, int slimes, int monsters) => runtime.Scenes.Register(SceneName, rt =>
    {
        MainScene.Build(rt);
        rt.CreateObject("Bench Crowd").AddComponent<Crowd>().Set(slimes, monsters);
    });

    /// <summary>Keeps the group at its size and the monsters awake, as part of the scene, so the replay plays it the same.</summary>
    private sealed class Crowd : Behaviour
    {
        private int slimes;
        private int monsters;
        private Flock? flock;

        public void Set(int wanted, int monsterCount)
        {
            slimes = wanted;
            monsters = monsterCount;
        }

        public override void Start()
        {
            flock = Runtime.Find<Flock>();
            if (flock == null) return;
            ArenaSetup.AddMonsters(Runtime, flock, monsters);
        }

        public override void Update()
        {
            if (flock == null || flock.dead) return;
            for (int i = 0; i < ArenaBenchmark.MaxRefillPerFrame && flock.birds.Count < slimes; i++) flock.AddBird(flock.GetPointInLevel());
        }
    }
}

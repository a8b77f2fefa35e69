using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Replays;

/// <summary>Runs played by the demo pilot in a headless host and recorded, for the replay tests.</summary>
public static class RecordedRun
{
    /// <summary>The demo pilot plays <paramref name="ticks"/> ticks of a run in <paramref name="scene"/>; the recording ends there.</summary>
    public static Replay Play(ulong seed, int ticks, string scene = MainScene.Name, int width = 1280, int height = 720,
        Action<Runtime>? afterTick = null)
    {
        using var host = new HeadlessHost(seed, screenWidth: width, screenHeight: height);
        host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(scene);
        var recorder = RunRecorder.Current(host.Runtime)!;
        for (int i = 0; i < ticks; i++)
        {
            host.Step();
            afterTick?.Invoke(host.Runtime);
        }
        return recorder.Finish();
    }

    /// <summary>The run's state after each tick when the replay is played again in a fresh runtime.</summary>
    public static List<ulong> Digests(Replay replay)
    {
        using var runtime = ReplayRuntime.Create(replay, new GameLog { EchoToConsole = false });
        Assert.True(ReplayRuntime.Start(runtime, replay));
        var digests = new List<ulong>();
        for (int i = 0; i < replay.Claim.Frames; i++)
        {
            runtime.Tick();
            digests.Add(RunDigest.Of(runtime));
        }
        return digests;
    }

    /// <summary>The first tick at which two runs differ, or -1.</summary>
    public static int FirstDifference(IReadOnlyList<ulong> a, IReadOnlyList<ulong> b)
    {
        for (int i = 0; i < Math.Max(a.Count, b.Count); i++)
            if (i >= a.Count || i >= b.Count || a[i] != b[i]) return i;
        return -1;
    }
}

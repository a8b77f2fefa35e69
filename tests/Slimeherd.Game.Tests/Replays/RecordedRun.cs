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
}

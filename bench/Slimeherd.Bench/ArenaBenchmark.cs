using System.Diagnostics;
using System.Numerics;
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Bench;

/// <summary>
/// The arena with N slimes steering toward a moving pointer, headless with real physics, measured
/// frame by frame; then the same bodies stepped by the physics library alone, in the same run.
/// </summary>
public static class ArenaBenchmark
{
    public const float FrameTime = 1f / 60f;
    public const int WarmUpFrames = 240;

    public static BenchResult Measure(int slimes, int monsters, int frames, bool sweep = false)
    {
        using var host = new HeadlessHost(seed: 12345, frameTime: FrameTime);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(MainScene.Name);
        host.Step();
        var flock = host.Runtime.Find<Flock>()!;
        while (flock.birds.Count < slimes) flock.AddBird(flock.GetPointInLevel());
        ArenaSetup.AddMonsters(host.Runtime, flock, monsters);
        host.Step();
        ArenaSetup.Spread(host.Runtime);

        // The headless host does not mix; the desktop program does, so the measured frame mixes too.
        var mixer = new FrameMixer(host.Runtime.Audio);
        void Frame()
        {
            host.Step();
            mixer.Mix(FrameTime);
        }

        // The demo pilot plays as a player would (chasing pickups, dodging monsters, boosting now and then);
        // --sweep drives the pointer along a fixed figure of eight instead.
        if (!sweep) host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input);
        int frame = 0;
        void Drive()
        {
            if (sweep) MovePointer(host, frame);
            frame++;
            // Slimes the monsters swallow are replaced, so every frame carries the full group.
            while (flock.birds.Count < slimes) flock.AddBird(flock.GetPointInLevel());
        }
        for (int i = 0; i < WarmUpFrames; i++)
        {
            Drive();
            Frame();
        }

        var times = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            Drive();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var physics = PhysicsAlone.Measure(host.Runtime.Physics.World, frames, FrameTime);
        return new BenchResult(slimes, monsters, Percentile(times, 0.5), Percentile(times, 0.99), Percentile(physics, 0.5),
            (double)allocated / frames);
    }

    /// <summary>The pointer sweeps the arena in a slow figure of eight, like a player chasing pickups.</summary>
    private static void MovePointer(HeadlessHost host, int frame)
    {
        var camera = host.Runtime.Render.MainCamera!;
        float t = frame * FrameTime;
        var world = new Vector3(14f * MathF.Sin(t * 0.5f), 6f * MathF.Sin(t), 0f);
        var screen = camera.WorldToScreenPoint(world);
        host.Input.PointerPosition = new Vector2(screen.X, screen.Y);
    }

    public static double Percentile(double[] values, double fraction)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int index = Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}

using System.Diagnostics;
using System.Globalization;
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
    public const float FrameTime = GameClock.TickSeconds;
    public const int WarmUpFrames = 240;

    /// <summary>
    /// Swallowed slimes are put back at free points, at most this many a frame. Topping the whole group up at once
    /// would pour hundreds of slimes a frame into an arena already too full for them (1000 slimes of diameter 1
    /// and ten monsters of diameter 7 need more floor than the arena has), and the case would measure that flood.
    /// </summary>
    public const int MaxRefillPerFrame = 5;

    /// <summary>The scene of an arena grown by <c>--arena-scale</c>.</summary>
    private const string ScaledSceneName = "Bench Scaled Arena";

    public static BenchResult Measure(int slimes, int monsters, int frames, bool sweep = false, int allocationTypes = 0, float arenaScale = 1f,
        int? threads = null)
    {
        using var host = new HeadlessHost(seed: 12345, simulationThreads: threads);
        SlimeherdGame.Register(host.Runtime);
        host.Runtime.Scenes.Register(ScaledSceneName, rt => MainScene.Build(rt, arenaScale));
        host.LoadScene(arenaScale == 1f ? MainScene.Name : ScaledSceneName);
        host.Step();
        var flock = host.Runtime.Find<Flock>()!;
        while (flock.birds.Count < slimes) flock.AddBird(flock.GetPointInLevel());
        ArenaSetup.AddMonsters(host.Runtime, flock, monsters);
        host.Step();
        ArenaSetup.Spread(host.Runtime, arenaScale);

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
            if (sweep) MovePointer(host, frame, arenaScale);
            frame++;
            for (int i = 0; i < MaxRefillPerFrame && flock.birds.Count < slimes; i++) flock.AddBird(flock.GetPointInLevel());
        }
        for (int i = 0; i < WarmUpFrames; i++)
        {
            Drive();
            Frame();
        }

        using var sampler = allocationTypes > 0 ? new AllocationSampler() : null;
        sampler?.Start();
        var times = new double[frames];
        var libraryTimes = new double[frames];
        long libraryAllocated = 0;
        using var library = new LibraryStepTimer(host.Runtime.Physics);
        long allocated = 0;
        long alive = 0;
        long lost = 0;
        // The garbage of building the case (hundreds of slimes added at once) is not the measured frames' own.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var pauseBefore = GC.GetTotalPauseDuration();
        int collectionsBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            Drive();
            int groupBefore = flock.birds.Count;
            int eatsBefore = flock.eats;
            library.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            libraryTimes[i] = library.ElapsedMs;
            libraryAllocated += library.AllocatedBytes;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            alive += flock.birds.Count;
            // Every pickup eaten adds a slime, so the ones lost are what is missing beyond those.
            lost += groupBefore + (flock.eats - eatsBefore) - flock.birds.Count;
        }
        double gcPauseMs = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
        int collections = GC.CollectionCount(0) - collectionsBefore;
        sampler?.Stop();
        if (sampler != null)
            foreach (var (type, kb) in sampler.Top(allocationTypes, frames))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kb,8:F1} KB/frame  {type}"));
        var physics = PhysicsAlone.Measure(host.Runtime.Physics.World, frames);
        return new BenchResult(slimes, monsters, Percentile(times, 0.5), Percentile(times, 0.99), Percentile(physics.Times, 0.5),
            physics.AllocBytesPerFrame, Percentile(libraryTimes, 0.5), Percentile(OwnTimes(times, libraryTimes), 0.5),
            (double)libraryAllocated / frames, (double)allocated / frames, (double)alive / frames, (double)lost / frames, collections, gcPauseMs / frames)
        {
            ArenaScale = arenaScale,
        };
    }

    /// <summary>The pointer sweeps the arena in a slow figure of eight, like a player chasing pickups.</summary>
    private static void MovePointer(HeadlessHost host, int frame, float arenaScale)
    {
        var camera = host.Runtime.Render.MainCamera!;
        float t = frame * FrameTime;
        var world = new Vector3(14f * MathF.Sin(t * 0.5f), 6f * MathF.Sin(t), 0f) * arenaScale;
        var screen = camera.WorldToScreenPoint(world);
        host.Input.PointerPosition = new Vector2(screen.X, screen.Y);
    }

    /// <summary>Each frame's time without the library's steps in it.</summary>
    private static double[] OwnTimes(double[] frames, double[] library) => frames.Zip(library, (f, l) => f - l).ToArray();

    public static double Percentile(double[] values, double fraction)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int index = Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}

using System.Globalization;

namespace Slimeherd.Bench;

/// <summary>The figures of one benchmark case, in the one-line format the team compares across runs.</summary>
public sealed record BenchResult(int Slimes, int Monsters, double FrameMedianMs, double FrameP99Ms, double PhysicsMedianMs, double AllocBytesPerFrame)
{
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"slimes={Slimes} monsters={Monsters} frame_ms_median={FrameMedianMs:F3} frame_ms_p99={FrameP99Ms:F3} physics_ms_median={PhysicsMedianMs:F3} alloc_bytes_per_frame={AllocBytesPerFrame:F0}");
}

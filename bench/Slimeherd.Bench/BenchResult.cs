using System.Globalization;

namespace Slimeherd.Bench;

/// <summary>The figures of one benchmark case, in the one-line format the team compares across runs.</summary>
/// <remarks>
/// <see cref="AliveMean"/> is the group's mean size over the measured frames and <see cref="LostPerFrame"/> the slimes
/// swallowed per frame: a packed arena cannot keep every slime alive, so these say what was actually measured.
/// <see cref="Collections"/> counts the garbage collections (of any generation) during the measured frames.
/// </remarks>
public sealed record BenchResult(int Slimes, int Monsters, double FrameMedianMs, double FrameP99Ms, double PhysicsMedianMs,
    double AllocBytesPerFrame, double AliveMean, double LostPerFrame, int Collections, double GcPauseMsPerFrame)
{
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"slimes={Slimes} monsters={Monsters} frame_ms_median={FrameMedianMs:F3} frame_ms_p99={FrameP99Ms:F3} physics_ms_median={PhysicsMedianMs:F3} alloc_bytes_per_frame={AllocBytesPerFrame:F0} alive_mean={AliveMean:F0} lost_per_frame={LostPerFrame:F2} gc_count={Collections} gc_pause_ms_per_frame={GcPauseMsPerFrame:F3}");
}

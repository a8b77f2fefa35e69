using System.Globalization;

namespace Slimeherd.Bench;

/// <summary>The figures of one benchmark case, in the one-line format the team compares across runs.</summary>
/// <remarks>
/// <see cref="AliveMean"/> is the group's mean size over the measured frames and <see cref="LostPerFrame"/> the slimes
/// swallowed per frame: a packed arena cannot keep every slime alive, so these say what was actually measured.
/// <see cref="PhysicsAllocBytesPerFrame"/> is what the library allocates stepping the same bodies alone.
/// <see cref="LibraryMedianMs"/> and <see cref="LibraryAllocBytesPerFrame"/> are the library's own steps inside the game's
/// frames (the same bodies, in the same run), and <see cref="OwnShare"/> the rest of the median frame as a fraction of it;
/// <see cref="OwnMedianMs"/> is the median of each frame's time without its library steps, which holds steadier on a busy machine.
/// <see cref="Collections"/> counts the garbage collections (of any generation) during the measured frames.
/// </remarks>
public sealed record BenchResult(int Slimes, int Monsters, double FrameMedianMs, double FrameP99Ms, double PhysicsMedianMs,
    double PhysicsAllocBytesPerFrame, double LibraryMedianMs, double OwnMedianMs, double LibraryAllocBytesPerFrame, double AllocBytesPerFrame,
    double AliveMean, double LostPerFrame, int Collections, double GcPauseMsPerFrame)
{
    /// <summary>How much the arena was grown (1: the game's own arena).</summary>
    public float ArenaScale { get; init; } = 1f;

    public double OwnShare => FrameMedianMs > 0 ? (FrameMedianMs - LibraryMedianMs) / FrameMedianMs : 0;

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"slimes={Slimes} monsters={Monsters} arena_scale={ArenaScale:F3} frame_ms_median={FrameMedianMs:F3} frame_ms_p99={FrameP99Ms:F3} physics_ms_median={PhysicsMedianMs:F3} physics_alloc_bytes_per_frame={PhysicsAllocBytesPerFrame:F0} library_ms_median={LibraryMedianMs:F3} library_alloc_bytes_per_frame={LibraryAllocBytesPerFrame:F0} own_ms_median={OwnMedianMs:F3} own_share={OwnShare:F2} alloc_bytes_per_frame={AllocBytesPerFrame:F0} alive_mean={AliveMean:F0} lost_per_frame={LostPerFrame:F2} gc_count={Collections} gc_pause_ms_per_frame={GcPauseMsPerFrame:F3}");
}

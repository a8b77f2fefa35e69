using System.Diagnostics;
using Slimeherd.Engine.Physics;

namespace Slimeherd.Bench;

/// <summary>
/// Times the physics library's own steps inside the game's frames: the same bodies, in the same run, with what
/// the library allocates while stepping them.
/// </summary>
public sealed class LibraryStepTimer : IDisposable
{
    private readonly PhysicsWorld physics;
    private long startedAt;
    private long allocatedBefore;

    public LibraryStepTimer(PhysicsWorld physics)
    {
        this.physics = physics;
        physics.LibraryStepStarting = OnStarting;
        physics.LibraryStepEnded = OnEnded;
    }

    /// <summary>Library time since the last <see cref="Reset"/>, in milliseconds.</summary>
    public double ElapsedMs { get; private set; }

    public long AllocatedBytes { get; private set; }

    public void Reset()
    {
        ElapsedMs = 0;
        AllocatedBytes = 0;
    }

    public void Dispose()
    {
        physics.LibraryStepStarting = null;
        physics.LibraryStepEnded = null;
    }

    private void OnStarting()
    {
        allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        startedAt = Stopwatch.GetTimestamp();
    }

    private void OnEnded()
    {
        ElapsedMs += Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds;
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }
}

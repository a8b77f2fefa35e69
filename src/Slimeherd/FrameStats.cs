using System.Diagnostics;
using System.Globalization;

namespace Slimeherd;

/// <summary>
/// What each frame of the desktop program cost: the game's update, the drawing, and the garbage made on the
/// main thread. Unattended runs print it when they end, so a drawing change can be measured under Xvfb.
/// </summary>
public sealed class FrameStats
{
    // The first frames load content and warm the code up; they say nothing about play.
    private const int WarmUpFrames = 60;

    private readonly List<double> updateMs = new();
    private readonly List<double> drawMs = new();
    private long allocatedBytes;
    private long drawAllocatedBytes;
    private long allocatedAtDrawStart;
    private int measuredFrames;
    private int collectionsAtStart = -1;
    private long frameStart;
    private long drawStart;
    private long allocatedAtFrameStart;
    private int frame;

    public void FrameStarted()
    {
        frame++;
        if (frame == WarmUpFrames + 1) collectionsAtStart = GC.CollectionCount(0);
        allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    public void DrawStarted()
    {
        allocatedAtDrawStart = GC.GetAllocatedBytesForCurrentThread();
        drawStart = Stopwatch.GetTimestamp();
    }

    public void FrameEnded()
    {
        if (frame <= WarmUpFrames) return;
        long end = Stopwatch.GetTimestamp();
        updateMs.Add(Stopwatch.GetElapsedTime(frameStart, drawStart).TotalMilliseconds);
        drawMs.Add(Stopwatch.GetElapsedTime(drawStart, end).TotalMilliseconds);
        long allocatedNow = GC.GetAllocatedBytesForCurrentThread();
        allocatedBytes += allocatedNow - allocatedAtFrameStart;
        drawAllocatedBytes += allocatedNow - allocatedAtDrawStart;
        measuredFrames++;
    }

    /// <summary>"frames: measured=N update_ms_median=… draw_ms_median=… alloc_bytes_per_frame=… draw_alloc_bytes_per_frame=… gc_count=…", or null if too short.</summary>
    public string? Describe()
    {
        if (measuredFrames == 0) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames: measured={measuredFrames} update_ms_median={Median(updateMs):F3} draw_ms_median={Median(drawMs):F3} " +
            $"alloc_bytes_per_frame={(double)allocatedBytes / measuredFrames:F0} draw_alloc_bytes_per_frame={(double)drawAllocatedBytes / measuredFrames:F0} gc_count={GC.CollectionCount(0) - collectionsAtStart}");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}

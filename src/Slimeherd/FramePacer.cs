using System.Diagnostics;

namespace Slimeherd.Desktop;

/// <summary>
/// Times the window's frames and holds them to <see cref="FrameCap"/>: after each frame it sleeps what is
/// left of the frame's share of time. With vsync at the display's refresh nothing is left, so it never waits.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double frameStartedAt;
    private bool started;

    /// <summary>Starts a frame; returns the real seconds since the start of the one before (0 for the first).</summary>
    public double FrameStarted()
    {
        double now = clock.Elapsed.TotalSeconds;
        double seconds = started ? now - frameStartedAt : 0;
        frameStartedAt = now;
        started = true;
        return seconds;
    }

    /// <summary>Called when the frame's work is done (shown, or skipped while minimised); sleeps what is left of it.</summary>
    public void FrameDone(FrameConditions conditions, double refreshHz)
    {
        double sleep = FrameCap.SleepAfter(clock.Elapsed.TotalSeconds - frameStartedAt, conditions, refreshHz);
        if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
    }
}

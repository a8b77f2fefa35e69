using System.Diagnostics;

namespace Slimeherd.Desktop;

/// <summary>
/// Keeps the game from spinning when vsync does not hold frames back (a driver that ignores it, a
/// virtual display, a minimised window). While frames take under 4 ms on their own, which no
/// common display's refresh allows, it sleeps the rest of a 1/144 s frame; with working vsync at
/// 60 to 240 Hz frames take longer than that and it never sleeps, so it cannot cause judder.
/// </summary>
public sealed class FramePacer
{
    public const double UnpacedBelowSeconds = 0.004;
    public const double CappedFrameSeconds = 1.0 / 144.0;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double releasedAt;
    private double smoothedWork = CappedFrameSeconds;

    /// <summary>Called after a frame is shown; sleeps when frames come too fast.</summary>
    public void FrameShown()
    {
        double now = clock.Elapsed.TotalSeconds;
        double sleep = SleepAfter(now - releasedAt);
        if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        releasedAt = clock.Elapsed.TotalSeconds;
    }

    /// <summary>How long to sleep after a frame whose own work (without earlier sleeps) took <paramref name="workSeconds"/>.</summary>
    public double SleepAfter(double workSeconds)
    {
        // Smoothed, so one quick frame on a vsynced display does not start the cap.
        smoothedWork += (workSeconds - smoothedWork) * 0.1;
        return smoothedWork < UnpacedBelowSeconds ? Math.Max(0, CappedFrameSeconds - workSeconds) : 0;
    }
}

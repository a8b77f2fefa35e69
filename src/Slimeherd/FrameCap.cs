namespace Slimeherd.Desktop;

/// <summary>
/// How often the window draws: at the display's refresh while playing (vsync holds that on most machines,
/// this holds it where vsync does not: a driver that ignores it, a virtual display), at most 30 frames a
/// second while the game is paused or the window is in the background, and while it is minimised it draws
/// nothing and wakes ten times a second to run the game's ticks, feed the sound and take the window's events.
/// </summary>
public static class FrameCap
{
    public const double IdleFramesPerSecond = 30;

    /// <summary>
    /// Wakes a second while minimised: the sound device holds about 0.19 s of sound (two blocks of 4096
    /// samples), so music that plays on behind a minimised window needs a refill before that runs out.
    /// </summary>
    public const double MinimisedWakesPerSecond = 10;

    /// <summary>Taken when the display does not say (Xvfb says 0).</summary>
    public const double UnknownRefreshHz = 60;

    // A hair faster than the refresh, so on a display whose vsync holds frames the cap never adds a wait.
    private const double RefreshMargin = 1.03;

    /// <summary>The shortest time from the start of one frame to the start of the next.</summary>
    public static double FrameSeconds(FrameConditions conditions, double refreshHz)
    {
        if (conditions.Minimised) return 1.0 / MinimisedWakesPerSecond;
        if (conditions.Paused || !conditions.Focused) return 1.0 / IdleFramesPerSecond;
        double hz = double.IsFinite(refreshHz) && refreshHz >= 1 ? refreshHz : UnknownRefreshHz;
        return 1.0 / (hz * RefreshMargin);
    }

    /// <summary>How long to wait after a frame whose work (drawing and vsync included) took <paramref name="workSeconds"/>.</summary>
    public static double SleepAfter(double workSeconds, FrameConditions conditions, double refreshHz)
    {
        double left = FrameSeconds(conditions, refreshHz) - (double.IsFinite(workSeconds) ? Math.Max(0, workSeconds) : 0);
        return left > 0 ? left : 0;
    }

    /// <summary>Whether to draw at all: nobody sees a minimised window.</summary>
    public static bool Draws(FrameConditions conditions) => !conditions.Minimised;

    /// <summary>
    /// The most ticks one wake may run: a stall still drops time, but a minimised window's tenth of a second
    /// (and the odd late wake) runs in full, so the game's clock keeps to real time behind it.
    /// </summary>
    public static int MaxTicks(FrameConditions conditions) =>
        conditions.Minimised ? Engine.Hosting.TickAccumulator.MaxTicksPerFrame + 3 : Engine.Hosting.TickAccumulator.MaxTicksPerFrame;
}

namespace Slimeherd.Desktop;

/// <summary>
/// Evens out the measured time between frames. With vsync a frame is shown a whole number of refreshes
/// after the one before, but the clock read around the buffer swap wobbles by a millisecond or so; drawn
/// between ticks by that wobbly time, a gliding slime would wobble too. A frame time near a whole number of
/// refreshes is taken as exactly that, and the difference from the clock is paid back a tenth at a time,
/// so the game's time never drifts from real time and a display that really runs a little fast or slow
/// (no vsync, a capped frame rate) still gets even steps.
/// </summary>
public sealed class FrameTimeSnap
{
    /// <summary>How near (a part of one refresh) a frame time must be to a whole number of refreshes to be taken as it.</summary>
    public const double Window = 0.1;

    private const int MostRefreshes = 4;
    private const double PayBack = 0.1;
    private double owed;

    /// <summary>The frame time to run the game by, for a frame measured at <paramref name="measured"/> seconds on a display of <paramref name="refreshHz"/>.</summary>
    public double Next(double measured, double refreshHz)
    {
        if (!double.IsFinite(measured) || measured <= 0) return measured;
        if (!(refreshHz >= 1) || !double.IsFinite(refreshHz)) return Settled(measured);
        double period = 1.0 / refreshHz;
        double refreshes = Math.Round(measured / period);
        if (refreshes < 1 || refreshes > MostRefreshes || Math.Abs(measured - refreshes * period) > Window * period) return Settled(measured);
        double even = refreshes * period;
        owed += measured - even;
        if (Math.Abs(owed) > MostRefreshes * period) return Settled(even);
        double paid = owed * PayBack;
        owed -= paid;
        return even + paid;
    }

    /// <summary>A frame that is no whole number of refreshes: it runs with all that is owed.</summary>
    private double Settled(double seconds)
    {
        double all = seconds + owed;
        owed = 0;
        return all;
    }
}

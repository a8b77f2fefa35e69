using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Hosting;

/// <summary>
/// Turns the real time between drawn frames into whole simulation ticks: as many as the time asks,
/// the rest kept for the next frame. A stall (a dragged window, a slow disk) drops the time past
/// <see cref="MaxTicksPerFrame"/> instead of queueing ticks that would make the next frames slower still.
/// </summary>
public sealed class TickAccumulator
{
    /// <summary>At most this many ticks run for one drawn frame (a tenth of a second).</summary>
    public const int MaxTicksPerFrame = 6;

    private const double Tick = 1.0 / GameClock.TicksPerSecond;

    // A frame up to a fifth of a tick short of it still runs it, the shortfall owed to the next frame:
    // a 60 Hz display whose frames come a little early or late (vsync jitter, a compositor) then runs one
    // tick every frame instead of none and two by turns. The simulation runs at most 3.3 ms ahead.
    private const double Tolerance = 0.2;

    private double pending;

    /// <summary>
    /// How far to draw from the state before the last tick toward its result, 0 to 1. The picture is shown
    /// a fixed 0.8 tick behind real time: the time left over runs from a fifth of a tick short (a tick run
    /// early, see above) to just under a tick, and this delay keeps every frame between the last two ticks.
    /// </summary>
    public double Fraction => Math.Clamp(pending / Tick + Tolerance, 0, 1);

    /// <summary>Adds <paramref name="realSeconds"/> of real time and returns how many ticks to run now.</summary>
    public int TicksFor(double realSeconds, int maxTicks = MaxTicksPerFrame)
    {
        if (double.IsFinite(realSeconds) && realSeconds > 0) pending += realSeconds;
        int ticks = (int)Math.Floor(pending / Tick + Tolerance);
        if (ticks > maxTicks)
        {
            pending = 0;
            return maxTicks;
        }
        pending -= ticks * Tick;
        return ticks;
    }
}

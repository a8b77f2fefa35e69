namespace Slimeherd.Engine.Core;

/// <summary>
/// The one clock of a host. The simulation advances in ticks of exactly <see cref="TickSeconds"/> of
/// real time, whatever the display's refresh: a tick is the game's frame. The time scale slows or stops
/// the scaled time of each tick (and with it physics, timed calls, routines and tweens).
/// </summary>
public sealed class GameClock
{
    /// <summary>Real seconds of one tick.</summary>
    public const float TickSeconds = 1f / 60f;

    /// <summary>Ticks in one second.</summary>
    public const int TicksPerSecond = 60;

    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current tick.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current tick: always <see cref="TickSeconds"/> once the clock runs.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the clock started (a run starts it again).</summary>
    public float Time => (float)ScaledTime;

    /// <summary>Real seconds since the clock started (a run starts it again).</summary>
    public float UnscaledTime => (float)RealTime;

    internal double ScaledTime { get; private set; }

    internal double RealTime { get; private set; }

    /// <summary>Ticks since the host started; never goes back, so values kept from earlier ticks stay comparable.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    internal void BeginTick()
    {
        UnscaledDeltaTime = TickSeconds;
        DeltaTime = TickSeconds * timeScale;
        ScaledTime += DeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }

    /// <summary>
    /// Sets the scaled and real time back to zero, so a run reads the same times whenever it starts;
    /// returns how far each went back, for what was waiting on the old times.
    /// </summary>
    internal (double Scaled, double Real) Restart()
    {
        var shift = (ScaledTime, RealTime);
        ScaledTime = 0;
        RealTime = 0;
        return shift;
    }
}

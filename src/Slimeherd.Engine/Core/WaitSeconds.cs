namespace Slimeherd.Engine.Core;

/// <summary>Waits the given seconds of scaled game time (time scale 0 stops the wait).</summary>
public sealed class WaitSeconds(float seconds) : IRoutineWait, IClockWait
{
    private double until;

    public float Seconds { get; } = seconds;

    public void Begin(GameClock clock) => until = clock.ScaledTime + (float.IsFinite(Seconds) ? Seconds : 0f);

    public bool IsDone(GameClock clock) => clock.ScaledTime + 1e-7 >= until;

    void IClockWait.Rebase(double scaledSeconds, double realSeconds) => until -= scaledSeconds;
}

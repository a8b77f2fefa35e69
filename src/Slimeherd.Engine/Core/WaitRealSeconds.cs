namespace Slimeherd.Engine.Core;

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : IRoutineWait, IClockWait
{
    private double until;

    public void Begin(GameClock clock) => until = clock.RealTime + seconds;

    public bool IsDone(GameClock clock) => clock.RealTime + 1e-7 >= until;

    void IClockWait.Rebase(double scaledSeconds, double realSeconds) => until -= realSeconds;
}

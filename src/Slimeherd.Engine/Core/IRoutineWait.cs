namespace Slimeherd.Engine.Core;

/// <summary>Something a routine can wait for; checked once per frame after the updates.</summary>
public interface IRoutineWait
{
    /// <summary>Called once when the routine starts waiting.</summary>
    void Begin(GameClock clock) { }

    bool IsDone(GameClock clock);
}

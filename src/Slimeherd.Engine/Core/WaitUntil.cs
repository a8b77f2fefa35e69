namespace Slimeherd.Engine.Core;

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public bool IsDone(GameClock clock) => condition();
}

using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>Runs its actions <see cref="delay"/> seconds after its object is shown, each time it is shown (a panel's animation event).</summary>
public sealed class TimedEvent : Behaviour
{
    public float delay = 1f;
    public List<Action> onFire = new();

    public override void OnEnable() => Invoke(nameof(Fire), delay);

    public override void OnDisable() => CancelInvoke(nameof(Fire));

    public void Fire()
    {
        foreach (var action in onFire.ToArray()) action();
    }
}

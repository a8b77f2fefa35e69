using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Tests.Tween;

/// <summary>Runs the action it is handed during its next update.</summary>
public sealed class CallInUpdate : Behaviour
{
    public Action? next;

    public override void Update()
    {
        var action = next;
        next = null;
        action?.Invoke();
    }
}

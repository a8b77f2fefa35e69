/*
 * Flips Enabled on the behaviour given to Setup in a frame where its key goes down; until Setup
 * runs, toggled is null and Update does nothing.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game.Scenes;

/// <summary>Switches a behaviour on and off with a key.</summary>
public sealed class KeyToggle : Behaviour
{
    private Key key;
    private Behaviour? toggled;

    public void Setup(Key toggleKey, Behaviour behaviour)
    {
        key = toggleKey;
        toggled = behaviour;
    }

    public override void Update()
    {
        if (toggled != null && Input.GetKeyDown(key)) toggled.Enabled = !toggled.Enabled;
    }
}

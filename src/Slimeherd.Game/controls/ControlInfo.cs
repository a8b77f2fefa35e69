using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>One action of the game: its name in the options, when it is heard, and its keys and pad button out of the box.</summary>
public sealed record ControlInfo(ControlAction Action, string Label, ControlContext Context, Key[] DefaultKeys, PadButton DefaultPad)
{
    /// <summary>Whether a pad button may be bound to it (steering and the menus' directions are the stick and the d-pad).</summary>
    public bool TakesPad => Action is not (ControlAction.SteerUp or ControlAction.SteerDown or ControlAction.SteerLeft or ControlAction.SteerRight
        or ControlAction.MenuUp or ControlAction.MenuDown or ControlAction.MenuLeft or ControlAction.MenuRight or ControlAction.NewCave);
}

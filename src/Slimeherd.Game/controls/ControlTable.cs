using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// Every action a key or a pad button does, with its default keys (at most <see cref="KeySlots"/>) and pad
/// button. Every reader of a key asks <see cref="Controls"/>, which answers from the player's bindings.
/// </summary>
public static class ControlTable
{
    /// <summary>Keys an action may have at once.</summary>
    public const int KeySlots = 2;

    public static readonly IReadOnlyList<ControlInfo> All = new ControlInfo[]
    {
        new(ControlAction.Boost, "Boost", ControlContext.Playing, new[] { Key.Space }, PadButton.A),
        new(ControlAction.SteerUp, "Steer up", ControlContext.Playing, new[] { Key.W, Key.Up }, PadButton.None, TakesPad: false),
        new(ControlAction.SteerDown, "Steer down", ControlContext.Playing, new[] { Key.S, Key.Down }, PadButton.None, TakesPad: false),
        new(ControlAction.SteerLeft, "Steer left", ControlContext.Playing, new[] { Key.A, Key.Left }, PadButton.None, TakesPad: false),
        new(ControlAction.SteerRight, "Steer right", ControlContext.Playing, new[] { Key.D, Key.Right }, PadButton.None, TakesPad: false),
        new(ControlAction.Pause, "Pause", ControlContext.Playing, new[] { Key.P }, PadButton.Start),
        new(ControlAction.NewCave, "New cave", ControlContext.Playing, new[] { Key.Tab }, PadButton.None, TakesPad: false),
        new(ControlAction.MenuUp, "Menu up", ControlContext.Menus, new[] { Key.Up }, PadButton.None, TakesPad: false),
        new(ControlAction.MenuDown, "Menu down", ControlContext.Menus, new[] { Key.Down }, PadButton.None, TakesPad: false),
        new(ControlAction.MenuLeft, "Menu left", ControlContext.Menus, new[] { Key.Left }, PadButton.None, TakesPad: false),
        new(ControlAction.MenuRight, "Menu right", ControlContext.Menus, new[] { Key.Right }, PadButton.None, TakesPad: false),
        new(ControlAction.Confirm, "Confirm", ControlContext.Menus, new[] { Key.Enter, Key.KeypadEnter }, PadButton.A),
        new(ControlAction.BoardTab, "Board tab", ControlContext.Menus, new[] { Key.Tab }, PadButton.Y),
        new(ControlAction.Back, "Back / quit", ControlContext.Everywhere, new[] { Key.Escape }, PadButton.B),
        new(ControlAction.Options, "Options", ControlContext.Everywhere, new[] { Key.O }, PadButton.None),
        new(ControlAction.Fullscreen, "Fullscreen", ControlContext.Everywhere, new[] { Key.F11 }, PadButton.None),
    };

    public static ControlInfo Of(ControlAction action) => All[(int)action];

    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> can be heard at once, so may not share a key or a button.</summary>
    public static bool Clash(ControlAction a, ControlAction b)
    {
        var ca = Of(a).Context;
        var cb = Of(b).Context;
        return ca == cb || ca == ControlContext.Everywhere || cb == ControlContext.Everywhere;
    }
}

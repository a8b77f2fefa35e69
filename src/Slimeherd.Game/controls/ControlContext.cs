namespace Slimeherd.Game;

/// <summary>
/// When an action is listened to. Two actions of the same context, or either of them heard everywhere,
/// may not share a key or a button; a playing action and a menu action may (the arrows steer and move the focus).
/// </summary>
public enum ControlContext
{
    Playing,
    Menus,
    Everywhere,
}

using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>
/// Keyboard and pad focus of the running game, for code that reads devices the frame loop does not
/// (a pad's d-pad and buttons): the arrow keys and Enter already reach it on their own.
/// </summary>
public static class UIFocus
{
    public static ISelectable? Selected => Runtime.Current?.Events.Selected;

    public static void Move(MoveDirection direction) => Runtime.Current?.Events.Move(direction);

    public static void Submit() => Runtime.Current?.Events.Submit();

    public static void Cancel() => Runtime.Current?.Events.Cancel();
}

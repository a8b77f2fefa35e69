namespace Slimeherd.Engine.UI;

/// <summary>A step of keyboard or pad focus.</summary>
public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}

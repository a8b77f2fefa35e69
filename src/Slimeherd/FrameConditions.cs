namespace Slimeherd.Desktop;

/// <summary>What the window's frame rate depends on: whether it is minimised, in front, and whether the game is paused.</summary>
public readonly record struct FrameConditions(bool Minimised, bool Focused, bool Paused)
{
    public static readonly FrameConditions Playing = new(Minimised: false, Focused: true, Paused: false);
}

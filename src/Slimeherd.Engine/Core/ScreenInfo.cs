namespace Slimeherd.Engine.Core;

/// <summary>The size of the picture in pixels; screen points have their origin at the bottom left, y up.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; private set; } = Math.Max(1, width);

    public int Height { get; private set; } = Math.Max(1, height);

    public bool HasFocus { get; set; } = true;

    public bool CursorVisible { get; set; } = true;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

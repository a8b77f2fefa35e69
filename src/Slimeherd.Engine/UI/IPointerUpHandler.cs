namespace Slimeherd.Engine.UI;

/// <summary>The pointer button that went down over this element came up (wherever the pointer is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

namespace Slimeherd.Engine.UI;

/// <summary>A pointer button went down over this element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

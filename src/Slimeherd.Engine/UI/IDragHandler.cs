namespace Slimeherd.Engine.UI;

/// <summary>The pointer moves while the button that went down over this element is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

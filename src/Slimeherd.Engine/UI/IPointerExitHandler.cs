namespace Slimeherd.Engine.UI;

/// <summary>The pointer left this element and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

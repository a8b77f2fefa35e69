namespace Slimeherd.Engine.UI;

/// <summary>A press and release both over this element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

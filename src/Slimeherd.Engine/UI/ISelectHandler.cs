namespace Slimeherd.Engine.UI;

/// <summary>Told when keyboard or pad focus arrives at or leaves this object.</summary>
public interface ISelectHandler
{
    void OnSelect();

    void OnDeselect();
}

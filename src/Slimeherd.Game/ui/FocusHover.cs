using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>Gives an action button its hover look while keyboard or pad focus is on it.</summary>
public sealed class FocusHover : Behaviour, ISelectHandler
{
    public ActionButton? target;

    public void OnSelect() => target?.HoverIn();

    public void OnDeselect() => target?.HoverOut();
}

using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>A clickable control: a click (or Enter and the pad's A while it has the focus) runs its actions in order.</summary>
public sealed class UIButton : Behaviour, IPointerClickHandler, ISelectable
{
    /// <summary>What the button does, run in order.</summary>
    public List<Action> OnClick { get; } = new();

    /// <summary>A button that is not interactable ignores clicks and focus.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Runs the actions as a click does; an action that fails is logged and the others still run.</summary>
    public void Press()
    {
        if (!Interactable) return;
        foreach (var action in OnClick.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"button '{Object.Name}' failed: {e}");
            }
        }
    }

    public void OnPointerClick(PointerEvent e) => Press();

    public void OnSubmit() => Press();

    public bool OnMove(MoveDirection direction) => false;
}

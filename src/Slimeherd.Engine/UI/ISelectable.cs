namespace Slimeherd.Engine.UI;

/// <summary>A control that keyboard and pad focus can land on (buttons, sliders).</summary>
public interface ISelectable
{
    bool Interactable { get; }

    /// <summary>Enter or the pad's A button while this control has the focus.</summary>
    void OnSubmit();

    /// <summary>A focus step while this control has the focus; true when the control used it (a slider moving).</summary>
    bool OnMove(MoveDirection direction);

    /// <summary>The pad's B button while this control has the focus; true when the control used it (so it is no "back").</summary>
    bool OnCancel() => false;
}

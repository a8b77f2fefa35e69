using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// A button of the options' key page showing what one slot of an action is bound to; a click, Enter or the
/// pad's A waits for the new key or pad button ("PRESS"), Escape stops waiting.
/// </summary>
public sealed class BindingButton : Behaviour, IPointerClickHandler, ISelectable
{
    public const string WaitingText = "PRESS";
    public const string UnboundText = "-";

    public ControlAction action;

    /// <summary>The key slot, or <see cref="BindingCapture.PadSlot"/> for the pad button.</summary>
    public int slot;

    public UIText? text;

    /// <summary>The button's width, so a long key name gets a smaller letter.</summary>
    public float width = 20f;

    public const float LargestFont = 4.5f;

    public bool Interactable => true;

    public void OnPointerClick(PointerEvent e) => Choose();

    public void OnSubmit() => Choose();

    public bool OnMove(MoveDirection direction) => false;

    /// <summary>Waits for the new key or button (a second press while waiting stops waiting).</summary>
    public void Choose()
    {
        var capture = BindingCapture.Of(Runtime);
        if (IsWaitedFor(capture)) capture.Cancel();
        else capture.Start(action, slot);
        AudioManager.Instance?.PlayEffectAt(16, Vector3.Zero, 1f);
    }

    /// <summary>A page turned or a panel gone stops a wait nobody could see.</summary>
    public override void OnDisable()
    {
        var capture = BindingCapture.Of(Runtime);
        if (IsWaitedFor(capture)) capture.Cancel();
    }

    public override void Update()
    {
        StopWaitingOnAClickElsewhere();
        if (text == null) return;
        text.Text = Describe();
        text.FontSize = Game.Scenes.KeysPageBuilder.FitFont(text.Text, width - 2f, LargestFont);
    }

    /// <summary>The pointer's press lands elsewhere: the player has moved on. (A press on this button stops the wait by its click.)</summary>
    private void StopWaitingOnAClickElsewhere()
    {
        var capture = BindingCapture.Of(Runtime);
        if (!IsWaitedFor(capture) || !Input.GetPointerDown(0)) return;
        if (Runtime.Events.Hovered?.GetComponentInParent<BindingButton>() != this) capture.Cancel();
    }

    public string Describe()
    {
        if (IsWaitedFor(BindingCapture.Of(Runtime))) return WaitingText;
        var controls = Controls.Of(Runtime);
        string name = slot == BindingCapture.PadSlot
            ? controls.PadName(action)
            : ControlNames.Key(controls.Bindings.KeyAt(action, slot));
        return name.Length > 0 ? name : UnboundText;
    }

    private bool IsWaitedFor(BindingCapture capture) => capture.Action == action && capture.Slot == slot;
}

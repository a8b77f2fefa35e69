using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// A button of the options panel that shows one stored choice: a click, Enter or the pad's A picks the next
/// choice; with the focus, Left and Right step back and forth through them.
/// </summary>
public sealed class OptionChoice : Behaviour, IPointerClickHandler, ISelectable
{
    public StoredChoice? choice;
    public UIText? text;

    /// <summary>Run after the choice changed (a palette to shift at once, say).</summary>
    public List<Action<int>> OnChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public override void Start() => Show();

    public void OnPointerClick(PointerEvent e) => StepBy(1);

    public void OnSubmit() => StepBy(1);

    public bool OnMove(MoveDirection direction)
    {
        if (direction is not (MoveDirection.Left or MoveDirection.Right)) return false;
        StepBy(direction == MoveDirection.Right ? 1 : -1);
        return true;
    }

    public void StepBy(int by)
    {
        if (!Interactable || choice == null) return;
        int now = choice.Step(Settings, by);
        AudioManager.Instance?.PlayEffectAt(16, Vector3.Zero, 1f);
        Show();
        foreach (var listener in OnChanged.ToArray())
        {
            try
            {
                listener(now);
            }
            catch (Exception e)
            {
                Log.Error($"option '{choice.Key}' listener failed: {e}");
            }
        }
    }

    /// <summary>Writes the stored choice on the button, with the arrows that say Left and Right change it.</summary>
    public void Show()
    {
        if (text != null && choice != null) text.Text = "<  " + choice.NameOf(Settings) + "  >";
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// A button of the options panel that shows one stored option (a choice, or a number stepped like one): a click,
/// Enter or the pad's A picks the next choice; with the focus, Left and Right step back and forth through them.
/// </summary>
public sealed class OptionChoice : Behaviour, IPointerClickHandler, ISelectable
{
    public ISteppedOption? option;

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
        if (!Interactable || option == null) return;
        int now = option.StepBy(Settings, by);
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
                Log.Error($"option '{option.Key}' listener failed: {e}");
            }
        }
    }

    /// <summary>Writes the stored choice on the button, with the arrows that say Left and Right change it.</summary>
    public void Show()
    {
        if (text != null && option != null) text.Text = "<  " + option.Describe(Settings) + "  >";
    }
}

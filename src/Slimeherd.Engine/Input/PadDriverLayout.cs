namespace Slimeherd.Engine.Input;

/// <summary>
/// How one platform's joystick driver numbers the buttons and axes of one family of pads: for each
/// raw number the driver reports, the control of <see cref="StandardPad"/> it is, or none.
/// </summary>
public sealed class PadDriverLayout
{
    /// <summary>A raw number that stands for no control of the pad.</summary>
    public const int None = -1;

    private readonly int[] buttons;
    private readonly int[] axes;
    private readonly HashSet<int> flippedAxes;

    /// <param name="buttons">Index: the raw button number; value: the standard button, or <see cref="None"/>.</param>
    /// <param name="axes">Index: the raw axis number; value: the standard axis, or <see cref="None"/>.</param>
    /// <param name="flippedAxes">Raw axes that report the opposite sign of the standard axis (a d-pad with up positive).</param>
    public PadDriverLayout(string name, int[] buttons, int[] axes, params int[] flippedAxes)
    {
        Name = name;
        this.buttons = buttons;
        this.axes = axes;
        this.flippedAxes = new HashSet<int>(flippedAxes);
    }

    public string Name { get; }

    /// <summary>The standard button behind raw button <paramref name="raw"/>; false when the driver has no such button.</summary>
    public bool TryGetButton(int raw, out int standard)
    {
        standard = raw >= 0 && raw < buttons.Length ? buttons[raw] : None;
        return standard != None;
    }

    /// <summary>The standard axis behind raw axis <paramref name="raw"/> and the sign that turns its value into the raw one.</summary>
    public bool TryGetAxis(int raw, out int standard, out float sign)
    {
        standard = raw >= 0 && raw < axes.Length ? axes[raw] : None;
        sign = flippedAxes.Contains(raw) ? -1f : 1f;
        return standard != None;
    }

    public override string ToString() => Name;
}

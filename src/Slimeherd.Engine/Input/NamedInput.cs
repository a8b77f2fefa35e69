using System.Globalization;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Input;

/// <summary>
/// Input asked for by name, as a platform's input configuration offers it:
/// <list type="bullet">
/// <item>"joystick K button N" and "joystick K analog N": button N and axis N of the K-th connected pad
/// (K from 1, in slot order), in the numbering the platform's driver gives that pad (<see cref="PadDriverLayouts"/>);</item>
/// <item>"Horizontal" and "Vertical": the keyboard's <see cref="Runtime.AxisKeys"/> (the arrows and WASD unless the game binds others) as -1, 0 or 1 (right and up positive), unsmoothed.</item>
/// </list>
/// Axes are raw: no dead zone, no smoothing. A name it does not know answers false or 0 and is logged once.
/// </summary>
public sealed class NamedInput
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    private readonly Runtime runtime;
    private readonly Dictionary<string, Control> parsed = new(StringComparer.Ordinal);
    private readonly SlotLayout[] slotLayouts = new SlotLayout[InputFrame.MaxPads];

    public NamedInput(Runtime runtime) => this.runtime = runtime;

    /// <summary>The name of button <paramref name="number"/> of the first pad.</summary>
    public static string PadButtonName(int number) => "joystick 1 button " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name of axis <paramref name="number"/> of the first pad.</summary>
    public static string PadAxisName(int number) => "joystick 1 analog " + number.ToString(CultureInfo.InvariantCulture);

    private InputState Input => runtime.Input;

    /// <summary>How many pads are connected.</summary>
    public int PadCount
    {
        get
        {
            int count = 0;
            for (int slot = 0; slot < InputFrame.MaxPads; slot++)
                if (Input.PadName(slot) != null) count++;
            return count;
        }
    }

    /// <summary>The names of the connected pads, first pad first.</summary>
    public IReadOnlyList<string> GetJoystickNames()
    {
        var names = new List<string>();
        for (int slot = 0; slot < InputFrame.MaxPads; slot++)
            if (Input.PadName(slot) is { } name) names.Add(name);
        return names;
    }

    /// <summary>The named button went down this frame.</summary>
    public bool GetButtonDown(string name) => Button(name, Input.GetPadButtonDown);

    /// <summary>The named button is held.</summary>
    public bool GetButton(string name) => Button(name, Input.GetPadButton);

    /// <summary>The named button went up this frame.</summary>
    public bool GetButtonUp(string name) => Button(name, Input.GetPadButtonUp);

    /// <summary>The raw value of the named axis.</summary>
    public float GetAxisRaw(string name)
    {
        if (name == HorizontalAxis) return KeyAxis(runtime.AxisKeys.Left, runtime.AxisKeys.Right);
        if (name == VerticalAxis) return KeyAxis(runtime.AxisKeys.Down, runtime.AxisKeys.Up);
        var control = Parse(name);
        if (control.Kind != ControlKind.Axis)
        {
            ReportUnknown(name, expected: "an axis");
            return 0f;
        }
        if (!TryFindSlot(control.Pad, out int slot)) return 0f;
        if (!LayoutOf(slot).TryGetAxis(control.Number, out int standard, out float sign)) return 0f;
        return Input.GetPadAxis(slot, standard) * sign;
    }

    private bool Button(string name, Func<int, int, bool> state)
    {
        var control = Parse(name);
        if (control.Kind != ControlKind.Button)
        {
            ReportUnknown(name, expected: "a button");
            return false;
        }
        if (!TryFindSlot(control.Pad, out int slot)) return false;
        return LayoutOf(slot).TryGetButton(control.Number, out int standard) && state(slot, standard);
    }

    private float KeyAxis(IReadOnlyList<Key> negative, IReadOnlyList<Key> positive)
    {
        float value = 0f;
        if (Input.AnyHeld(positive)) value += 1f;
        if (Input.AnyHeld(negative)) value -= 1f;
        return value;
    }

    /// <summary>The slot of the <paramref name="ordinal"/>-th connected pad (0 = the first).</summary>
    private bool TryFindSlot(int ordinal, out int slot)
    {
        int seen = 0;
        for (slot = 0; slot < InputFrame.MaxPads; slot++)
        {
            if (Input.PadName(slot) == null) continue;
            if (seen++ == ordinal) return true;
        }
        return false;
    }

    private PadDriverLayout LayoutOf(int slot)
    {
        string? name = Input.PadName(slot);
        var known = slotLayouts[slot];
        if (known.Layout != null && known.Platform == runtime.Platform && known.PadName == name) return known.Layout;
        var layout = PadDriverLayouts.For(runtime.Platform, name);
        slotLayouts[slot] = new SlotLayout(runtime.Platform, name, layout);
        return layout;
    }

    private void ReportUnknown(string name, string expected) =>
        runtime.Log.Once("named-input:" + name, LogLevel.Warning, $"there is no input '{name}' ({expected} was asked for); it reads as released");

    private Control Parse(string name)
    {
        if (parsed.TryGetValue(name, out var known)) return known;
        var control = ParseNew(name);
        parsed[name] = control;
        return control;
    }

    /// <summary>"joystick K button N" or "joystick K analog N", with K from 1 to the number of pad slots.</summary>
    private static Control ParseNew(string name)
    {
        var parts = name.Split(' ');
        if (parts.Length != 4 || parts[0] != "joystick") return default;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int pad) || pad < 1 || pad > InputFrame.MaxPads) return default;
        if (!int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return default;
        return parts[2] switch
        {
            "button" when number < InputFrame.PadButtons => new Control(ControlKind.Button, pad - 1, number),
            "analog" when number < InputFrame.PadAxes => new Control(ControlKind.Axis, pad - 1, number),
            _ => default,
        };
    }

    private enum ControlKind
    {
        Unknown,
        Button,
        Axis,
    }

    /// <summary>The layout last chosen for a pad slot, kept while the platform and the pad stay the same.</summary>
    private readonly record struct SlotLayout(RuntimePlatform Platform, string? PadName, PadDriverLayout? Layout);

    private readonly record struct Control(ControlKind Kind, int Pad, int Number);
}

using Raylib_cs;
using Slimeherd.Engine.Input;
using Slimeherd.Game;

namespace Slimeherd.Desktop.Input;

/// <summary>
/// How pad buttons and axes are numbered in the game's input frame. Raylib reports every pad through
/// one standard mapping, so every pad is numbered like an Xbox pad under Linux (the layout of the
/// kernel's xpad driver):
/// <code>
/// buttons: 0 A (bottom face)   1 B (right face)   2 X (left face)   3 Y (top face)
///          4 left shoulder     5 right shoulder   6 back / select   7 start
///          8 guide             9 left stick press 10 right stick press
///          11 d-pad up  12 d-pad right  13 d-pad down  14 d-pad left
///          15 left trigger (pressed)   16 right trigger (pressed)
/// axes:    0 left stick x   1 left stick y (down +)   2 left trigger
///          3 right stick x  4 right stick y (down +)  5 right trigger
///          6 d-pad x (right +)   7 d-pad y (down +)   8, 9 unused (0)
/// </code>
/// Sticks run from -1 to 1; triggers as Raylib reports them (from -1 released to 1 pressed).
/// Raylib has no d-pad axes, so axes 6 and 7 are made from the d-pad buttons.
/// </summary>
public static class PadLayout
{
    public const int DPadXAxis = 6;
    public const int DPadYAxis = 7;

    /// <summary>The Raylib button behind each game button index.</summary>
    public static readonly GamepadButton[] Buttons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.Middle, GamepadButton.LeftThumb, GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft,
        GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
    };

    /// <summary>The Raylib button of an action's pad button (the game's logical buttons are the standard face buttons, start and back).</summary>
    public static GamepadButton? ButtonOf(PadButton button) => button switch
    {
        PadButton.A => Buttons[StandardPad.A],
        PadButton.B => Buttons[StandardPad.B],
        PadButton.X => Buttons[StandardPad.X],
        PadButton.Y => Buttons[StandardPad.Y],
        PadButton.Start => Buttons[StandardPad.Start],
        PadButton.Select => Buttons[StandardPad.Back],
        _ => null,
    };

    /// <summary>The Raylib axis behind game axes 0 to 5.</summary>
    public static readonly GamepadAxis[] Axes =
    {
        GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.LeftTrigger,
        GamepadAxis.RightX, GamepadAxis.RightY, GamepadAxis.RightTrigger,
    };
}

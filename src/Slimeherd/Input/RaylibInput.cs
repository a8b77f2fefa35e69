using System.Numerics;
using System.Text;
using Raylib_cs;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Desktop.Input;

/// <summary>
/// The desktop's mouse, keyboard, touch screen and pads as the engine's input frame. Positions are
/// converted to the engine's screen convention (pixels, origin bottom left, y up). Raylib drops a
/// press and release that both fall within one frame for buttons, so key presses come from Raylib's
/// key queue, and every held state is kept consistent with the press and release events reported.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly bool[] padWasAvailable = new bool[InputFrame.MaxPads];
    private readonly bool[] pointerWasHeld = new bool[InputFrame.PointerButtons];
    private readonly HashSet<Key> keysWereHeld = new();

    public void Poll(InputState state, ScreenInfo screen)
    {
        var frame = state.Current;
        frame.ClearEvents();
        PollPointer(frame, screen);
        PollKeys(frame);
        PollTypedText(frame);
        PollTouches(frame, screen);
        PollPads(frame);
    }

    private void PollPointer(InputFrame frame, ScreenInfo screen)
    {
        var mouse = Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(mouse.X, screen.Height - mouse.Y);
        frame.PointerInside = Raylib.IsCursorOnScreen();
        for (int b = 0; b < InputFrame.PointerButtons; b++)
        {
            var button = (MouseButton)b;
            bool held = Raylib.IsMouseButtonDown(button);
            bool wasHeld = pointerWasHeld[b];
            frame.PointerPressed[b] = Raylib.IsMouseButtonPressed(button) || (held && !wasHeld);
            frame.PointerReleased[b] = Raylib.IsMouseButtonReleased(button) || (!held && wasHeld);
            frame.PointerHeld[b] = held;
            pointerWasHeld[b] = held;
        }
        frame.Scroll = Raylib.GetMouseWheelMoveV();
    }

    private void PollKeys(InputFrame frame)
    {
        frame.KeysHeld.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToGame(code);
            if (key != Key.None && !frame.KeysPressed.Contains(key)) frame.KeysPressed.Add(key);
        }
        foreach (var (raylibKey, key) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(raylibKey)) frame.KeysHeld.Add(key);
            if (Raylib.IsKeyPressedRepeat(raylibKey)) frame.KeysRepeated.Add(key);
            bool released = Raylib.IsKeyReleased(raylibKey)
                || (keysWereHeld.Contains(key) && !frame.KeysHeld.Contains(key))
                || (frame.KeysPressed.Contains(key) && !frame.KeysHeld.Contains(key)); // tapped within the frame
            if (released) frame.KeysReleased.Add(key);
        }
        keysWereHeld.Clear();
        keysWereHeld.UnionWith(frame.KeysHeld);
    }

    private static void PollTypedText(InputFrame frame)
    {
        Span<char> buffer = stackalloc char[2];
        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(codepoint)) continue;
            int length = new Rune(codepoint).EncodeToUtf16(buffer);
            frame.Typed.Append(buffer[..length]);
        }
    }

    private static void PollTouches(InputFrame frame, ScreenInfo screen)
    {
        frame.Touches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            frame.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), new Vector2(p.X, screen.Height - p.Y)));
        }
    }

    private void PollPads(InputFrame frame)
    {
        for (int pad = 0; pad < InputFrame.MaxPads; pad++)
        {
            bool available = Raylib.IsGamepadAvailable(pad);
            if (available != padWasAvailable[pad])
            {
                // The name is only read when a pad comes or goes: reading it makes a new string each time.
                frame.PadNames[pad] = available ? Raylib.GetGamepadName_(pad) : null;
                padWasAvailable[pad] = available;
            }
            if (available) ReadPad(frame, pad);
            else ClearPad(frame, pad);
        }
    }

    private static void ReadPad(InputFrame frame, int pad)
    {
        for (int b = 0; b < PadLayout.Buttons.Length; b++)
            frame.PadButtonsHeld[pad, b] = Raylib.IsGamepadButtonDown(pad, PadLayout.Buttons[b]);
        for (int a = 0; a < PadLayout.Axes.Length; a++)
            frame.PadAxesValues[pad, a] = Raylib.GetGamepadAxisMovement(pad, PadLayout.Axes[a]);
        frame.PadAxesValues[pad, PadLayout.DPadXAxis] = Direction(pad, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight);
        frame.PadAxesValues[pad, PadLayout.DPadYAxis] = Direction(pad, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown);
    }

    private static float Direction(int pad, GamepadButton negative, GamepadButton positive) =>
        (Raylib.IsGamepadButtonDown(pad, positive) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(pad, negative) ? 1f : 0f);

    private static void ClearPad(InputFrame frame, int pad)
    {
        for (int b = 0; b < InputFrame.PadButtons; b++) frame.PadButtonsHeld[pad, b] = false;
        for (int a = 0; a < InputFrame.PadAxes; a++) frame.PadAxesValues[pad, a] = 0f;
    }
}

using System.Numerics;
using System.Text;
using Raylib_cs;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Desktop.Input;

/// <summary>
/// The desktop's mouse, keyboard, touch screen and pads, the window's size and its focus, as the
/// engine's input record. Raylib reads the devices once per drawn frame and forgets presses at the
/// next one, while the game ticks at its own rate (none, one or several ticks a drawn frame), so
/// <see cref="Gather"/> collects every drawn frame's events and <see cref="Poll"/> hands all of them to
/// the next tick: a press between two ticks is never lost, and a tick sees it once. Positions are
/// converted to the engine's screen convention (pixels, origin bottom left, y up). Raylib drops a press
/// and release that both fall within one frame for buttons, so key presses come from Raylib's key
/// queue, mouse presses from the window's button events (<see cref="MouseButtonEvents"/>), and every
/// held state is kept consistent with the press and release events reported.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly InputFrame pending = new();
    private readonly bool[] padWasAvailable = new bool[InputFrame.MaxPads];
    private readonly bool[,] padHeldNow = new bool[InputFrame.MaxPads, InputFrame.PadButtons];
    private readonly PointerButtonLatch[] pointerButtons = [new(), new(), new()];
    private readonly HashSet<Key> keysWereHeld = new();
    private readonly HashSet<Key> keysHeldNow = new();
    private readonly List<Key> keysPressedNow = new();

    /// <summary>Reports the window as focused whatever the display says (unattended runs behave the same either way).</summary>
    public bool AssumeFocus { get; init; }

    private Vector2 polledPointer;
    private bool polledOnce;

    /// <summary>Collects what the devices did since the last drawn frame; call once a drawn frame, before its ticks.</summary>
    public void Gather()
    {
        int height = Raylib.GetScreenHeight();
        pending.ScreenWidth = Raylib.GetScreenWidth();
        pending.ScreenHeight = height;
        pending.HasFocus = AssumeFocus || Raylib.IsWindowFocused();
        GatherPointer(height);
        GatherKeys();
        GatherTypedText();
        GatherTouches(height);
        GatherPads();
    }

    /// <summary>
    /// Whether the pointer the game last followed is this mouse's (and not a pad's or a demo's, which move
    /// the game's pointer themselves): then a pointer marker can be drawn at the mouse as it is now.
    /// </summary>
    public bool PointerIsTheGames(InputState game) => polledOnce && game.PointerPosition == polledPointer;

    /// <summary>The mouse in window pixels (origin top left), read now.</summary>
    public Vector2 LivePointer() => Raylib.GetMousePosition();

    /// <summary>Hands a tick everything gathered since the last tick.</summary>
    public void Poll(InputState state, ScreenInfo screen)
    {
        polledPointer = pending.PointerPosition;
        polledOnce = true;
        state.Current.CopyFrom(pending);
        pending.ClearEvents();
        for (int b = 0; b < InputFrame.PointerButtons; b++)
        {
            pointerButtons[b].TickTaken();
            ShowButton(b);
        }
        // A pad button tapped between two ticks counted as held for the tick that took it; from now on the pad as it is.
        Array.Copy(padHeldNow, pending.PadButtonsHeld, padHeldNow.Length);
    }

    private void GatherPointer(int height)
    {
        var mouse = Raylib.GetMousePosition();
        pending.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        pending.PointerInside = Raylib.IsCursorOnScreen();
        for (int b = 0; b < InputFrame.PointerButtons; b++)
        {
            var button = (MouseButton)b;
            var latch = pointerButtons[b];
            // A click quicker than a frame is only seen by the window's button events.
            if (MouseButtonEvents.TakePress(b) || Raylib.IsMouseButtonPressed(button)) latch.NoticePress();
            latch.Read(Raylib.IsMouseButtonDown(button));
            ShowButton(b);
        }
        pending.Scroll += Raylib.GetMouseWheelMoveV();
    }

    private void ShowButton(int b)
    {
        var latch = pointerButtons[b];
        pending.PointerPressed[b] = latch.Pressed;
        pending.PointerReleased[b] = latch.Released;
        pending.PointerHeld[b] = latch.Held;
    }

    private void GatherKeys()
    {
        keysHeldNow.Clear();
        var pressedNow = keysPressedNow;
        pressedNow.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToGame(code);
            if (key != Key.None && !pressedNow.Contains(key)) pressedNow.Add(key);
        }
        foreach (var (raylibKey, key) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(raylibKey)) keysHeldNow.Add(key);
            if (Raylib.IsKeyPressedRepeat(raylibKey)) AddOnce(pending.KeysRepeated, key);
            bool released = Raylib.IsKeyReleased(raylibKey)
                || (keysWereHeld.Contains(key) && !keysHeldNow.Contains(key))
                || (pressedNow.Contains(key) && !keysHeldNow.Contains(key)); // tapped within the frame
            if (released) AddOnce(pending.KeysReleased, key);
        }
        foreach (var key in pressedNow) AddOnce(pending.KeysPressed, key);
        pending.KeysHeld.Clear();
        pending.KeysHeld.UnionWith(keysHeldNow);
        keysWereHeld.Clear();
        keysWereHeld.UnionWith(keysHeldNow);
    }

    private static void AddOnce(List<Key> keys, Key key)
    {
        if (!keys.Contains(key)) keys.Add(key);
    }

    private void GatherTypedText()
    {
        Span<char> buffer = stackalloc char[2];
        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(codepoint)) continue;
            int length = new Rune(codepoint).EncodeToUtf16(buffer);
            pending.Typed.Append(buffer[..length]);
        }
    }

    private void GatherTouches(int height)
    {
        pending.Touches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            pending.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y)));
        }
    }

    private void GatherPads()
    {
        for (int pad = 0; pad < InputFrame.MaxPads; pad++)
        {
            bool available = Raylib.IsGamepadAvailable(pad);
            if (available != padWasAvailable[pad])
            {
                // The name is only read when a pad comes or goes: reading it makes a new string each time.
                pending.PadNames[pad] = available ? Raylib.GetGamepadName_(pad) : null;
                padWasAvailable[pad] = available;
            }
            if (available) ReadPad(pad);
            else ClearPad(pad);
        }
    }

    private void ReadPad(int pad)
    {
        for (int b = 0; b < PadLayout.Buttons.Length; b++)
        {
            bool held = Raylib.IsGamepadButtonDown(pad, PadLayout.Buttons[b]);
            padHeldNow[pad, b] = held;
            pending.PadButtonsHeld[pad, b] |= held;
        }
        for (int a = 0; a < PadLayout.Axes.Length; a++)
            pending.PadAxesValues[pad, a] = Raylib.GetGamepadAxisMovement(pad, PadLayout.Axes[a]);
        pending.PadAxesValues[pad, PadLayout.DPadXAxis] = Direction(pad, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight);
        pending.PadAxesValues[pad, PadLayout.DPadYAxis] = Direction(pad, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown);
    }

    private static float Direction(int pad, GamepadButton negative, GamepadButton positive) =>
        (Raylib.IsGamepadButtonDown(pad, positive) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(pad, negative) ? 1f : 0f);

    private void ClearPad(int pad)
    {
        for (int b = 0; b < InputFrame.PadButtons; b++)
        {
            padHeldNow[pad, b] = false;
            pending.PadButtonsHeld[pad, b] = false;
        }
        for (int a = 0; a < InputFrame.PadAxes; a++) pending.PadAxesValues[pad, a] = 0f;
    }
}

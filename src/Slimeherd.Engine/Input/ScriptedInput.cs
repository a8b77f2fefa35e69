using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Input;

/// <summary>
/// Input that tests and the demo write frame by frame: set what should happen in the next frame,
/// then run it. Events are cleared after each frame; held state stays until changed.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame next = new();

    public ScriptedInput()
    {
    }

    /// <summary>Input of a window of the given size.</summary>
    public ScriptedInput(int screenWidth, int screenHeight) => SetWindow(screenWidth, screenHeight);

    /// <summary>The window's size from the next tick on.</summary>
    public void SetWindow(int width, int height)
    {
        next.ScreenWidth = width;
        next.ScreenHeight = height;
    }

    /// <summary>Whether the window has the focus from the next tick on.</summary>
    public void SetFocus(bool focused) => next.HasFocus = focused;

    public Vector2 PointerPosition
    {
        get => next.PointerPosition;
        set => next.PointerPosition = value;
    }

    public void PressPointer(int button = 0)
    {
        next.PointerPressed[button] = true;
        next.PointerHeld[button] = true;
    }

    public void ReleasePointer(int button = 0)
    {
        next.PointerReleased[button] = true;
        next.PointerHeld[button] = false;
    }

    /// <summary>A press and release inside one frame.</summary>
    public void Click(int button = 0)
    {
        next.PointerPressed[button] = true;
        next.PointerReleased[button] = true;
    }

    public void PressKey(Key key)
    {
        next.KeysPressed.Add(key);
        next.KeysHeld.Add(key);
    }

    public void ReleaseKey(Key key)
    {
        next.KeysReleased.Add(key);
        next.KeysHeld.Remove(key);
    }

    /// <summary>A repeat of a held key, as a keyboard sends while the key stays down.</summary>
    public void RepeatKey(Key key) => next.KeysRepeated.Add(key);

    public void TapKey(Key key)
    {
        next.KeysPressed.Add(key);
        next.KeysReleased.Add(key);
    }

    public void Type(string text) => next.Typed.Append(text);

    public void SetTouches(params TouchPoint[] touches)
    {
        next.Touches.Clear();
        next.Touches.AddRange(touches);
    }

    public void SetPad(int pad, string? name)
    {
        next.PadNames[pad] = name;
    }

    public void SetPadButton(int pad, int button, bool held) => next.PadButtonsHeld[pad, button] = held;

    public void SetPadAxis(int pad, int axis, float value) => next.PadAxesValues[pad, axis] = value;

    public void Poll(InputState state, ScreenInfo screen)
    {
        state.Current.CopyFrom(next);
        next.ClearEvents();
    }
}

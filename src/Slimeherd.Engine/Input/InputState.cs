using System.Numerics;

namespace Slimeherd.Engine.Input;

/// <summary>The input of the current frame as the game reads it.</summary>
public sealed class InputState
{
    private readonly bool[] prevPadButtons = new bool[InputFrame.MaxPads * InputFrame.PadButtons];
    private bool edgesForgotten;

    /// <summary>The raw frame the source writes into.</summary>
    public InputFrame Current { get; } = new();

    /// <summary>Set when a UI element took this frame's pointer press, so the arena ignores it.</summary>
    public bool PointerTakenByUi { get; set; }

    /// <summary>The pointer as the game sees it; pads and the demo pilot may move it.</summary>
    public Vector2 PointerPosition
    {
        get => Current.PointerPosition;
        set => Current.PointerPosition = value;
    }

    public bool GetPointerDown(int button) => Valid(button) && Current.PointerPressed[button];

    public bool GetPointer(int button) => Valid(button) && Current.PointerHeld[button];

    public bool GetPointerUp(int button) => Valid(button) && Current.PointerReleased[button];

    public Vector2 Scroll => Current.Scroll;

    public bool GetKeyDown(Key key) => Current.KeysPressed.Contains(key);

    public bool GetKey(Key key) => Current.KeysHeld.Contains(key);

    public bool GetKeyUp(Key key) => Current.KeysReleased.Contains(key);

    /// <summary>A key went down this frame or repeated while held.</summary>
    public bool GetKeyDownOrRepeat(Key key) => GetKeyDown(key) || Current.KeysRepeated.Contains(key);

    /// <summary>Whether any of <paramref name="keys"/> went down this frame.</summary>
    public bool AnyPressed(IReadOnlyList<Key> keys)
    {
        // Indexed, not foreach: asked many times a tick, and an interface's enumerator would be a new object each time.
        for (int i = 0; i < keys.Count; i++)
            if (GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>Whether any of <paramref name="keys"/> is held.</summary>
    public bool AnyHeld(IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (GetKey(keys[i])) return true;
        return false;
    }

    /// <summary>Whether any of <paramref name="keys"/> was let go this frame.</summary>
    public bool AnyReleased(IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (GetKeyUp(keys[i])) return true;
        return false;
    }

    public bool AnyKeyDown => Current.KeysPressed.Count > 0 || Current.PointerPressed.Any(p => p);

    /// <summary>Printable characters typed this frame.</summary>
    public string TypedText => Current.Typed.ToString();

    public IReadOnlyList<TouchPoint> Touches => Current.Touches;

    public IReadOnlyList<Key> KeysPressed => Current.KeysPressed;

    public string? PadName(int pad) => pad >= 0 && pad < InputFrame.MaxPads ? Current.PadNames[pad] : null;

    public bool GetPadButton(int pad, int button) =>
        pad >= 0 && pad < InputFrame.MaxPads && button >= 0 && button < InputFrame.PadButtons &&
        Current.PadButtonsHeld[pad, button];

    public bool GetPadButtonDown(int pad, int button) =>
        GetPadButton(pad, button) && !prevPadButtons[pad * InputFrame.PadButtons + button];

    /// <summary>The pad button was let go this frame.</summary>
    public bool GetPadButtonUp(int pad, int button) =>
        pad >= 0 && pad < InputFrame.MaxPads && button >= 0 && button < InputFrame.PadButtons &&
        !Current.PadButtonsHeld[pad, button] && prevPadButtons[pad * InputFrame.PadButtons + button];

    public float GetPadAxis(int pad, int axis) =>
        pad >= 0 && pad < InputFrame.MaxPads && axis >= 0 && axis < InputFrame.PadAxes ? Current.PadAxesValues[pad, axis] : 0f;

    /// <summary>Called by the frame loop after the source has polled.</summary>
    internal void FrameStarted()
    {
        PointerTakenByUi = false;
        if (edgesForgotten)
        {
            edgesForgotten = false;
            RememberPadButtons();
        }
        Current.Bound();
    }

    /// <summary>Remembers this frame's pad buttons so the next frame can tell presses; the host calls it at the end of a frame.</summary>
    internal void FrameEnded() => RememberPadButtons();

    /// <summary>
    /// Forgets the ticks so far: until the next tick nothing is held or pressed (a scene built now sees
    /// no input), and that tick takes the pad buttons held then as already held. A run starts this way,
    /// without a press carried over from the menu, the same in play and in a replay.
    /// </summary>
    internal void ForgetTicks()
    {
        int width = Current.ScreenWidth, height = Current.ScreenHeight;
        bool focus = Current.HasFocus;
        Current.CopyFrom(new InputFrame { ScreenWidth = width, ScreenHeight = height, HasFocus = focus });
        edgesForgotten = true;
    }

    private void RememberPadButtons()
    {
        for (int p = 0; p < InputFrame.MaxPads; p++)
            for (int b = 0; b < InputFrame.PadButtons; b++)
                prevPadButtons[p * InputFrame.PadButtons + b] = Current.PadButtonsHeld[p, b];
    }

    private static bool Valid(int button) => button >= 0 && button < InputFrame.PointerButtons;
}

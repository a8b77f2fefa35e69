using System.Numerics;

namespace Slimeherd.Engine.Input;

/// <summary>What an input source reports for one frame: the devices' current state and what happened since the last frame.</summary>
public sealed class InputFrame
{
    public const int PointerButtons = 3;
    public const int MaxPads = 4;
    public const int PadButtons = 20;
    public const int PadAxes = 10;

    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public Vector2 PointerPosition;
    public bool PointerInside = true;
    public readonly bool[] PointerHeld = new bool[PointerButtons];

    /// <summary>Presses that began since the last frame (kept even if already released).</summary>
    public readonly bool[] PointerPressed = new bool[PointerButtons];
    public readonly bool[] PointerReleased = new bool[PointerButtons];
    public Vector2 Scroll;

    public readonly HashSet<Key> KeysHeld = new();
    public readonly List<Key> KeysPressed = new();
    public readonly List<Key> KeysReleased = new();

    /// <summary>Keys repeated by the keyboard while held (for text editing and menus).</summary>
    public readonly List<Key> KeysRepeated = new();
    public readonly System.Text.StringBuilder Typed = new();
    public readonly List<TouchPoint> Touches = new();

    public readonly string?[] PadNames = new string?[MaxPads];
    public readonly bool[,] PadButtonsHeld = new bool[MaxPads, PadButtons];
    public readonly float[,] PadAxesValues = new float[MaxPads, PadAxes];

    /// <summary>Clears what happened; the held state stays.</summary>
    public void ClearEvents()
    {
        Array.Clear(PointerPressed);
        Array.Clear(PointerReleased);
        Scroll = Vector2.Zero;
        KeysPressed.Clear();
        KeysReleased.Clear();
        KeysRepeated.Clear();
        Typed.Clear();
    }
}

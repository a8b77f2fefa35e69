using System.Numerics;

namespace Slimeherd.Engine.Input;

/// <summary>
/// The input record of one tick: the devices' current state and what happened since the last tick,
/// the window's size and its focus. It is everything from outside that reaches the simulation.
/// </summary>
public sealed class InputFrame
{
    public const int PointerButtons = 3;
    public const int MaxPads = 4;
    public const int PadButtons = 20;
    public const int PadAxes = 10;

    /// <summary>Bounds of one record: more keys, typed characters, touches or a longer pad name are cut off.</summary>
    public const int MaxKeys = 64;
    public const int MaxTypedChars = 64;
    public const int MaxTouches = 10;
    public const int MaxPadNameChars = 128;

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

    /// <summary>The window's size in pixels; 0 leaves the size the host already has.</summary>
    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool HasFocus = true;

    /// <summary>Makes this frame a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(InputFrame other)
    {
        PointerPosition = other.PointerPosition;
        PointerInside = other.PointerInside;
        Array.Copy(other.PointerHeld, PointerHeld, PointerButtons);
        Array.Copy(other.PointerPressed, PointerPressed, PointerButtons);
        Array.Copy(other.PointerReleased, PointerReleased, PointerButtons);
        Scroll = other.Scroll;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        KeysPressed.Clear();
        KeysPressed.AddRange(other.KeysPressed);
        KeysReleased.Clear();
        KeysReleased.AddRange(other.KeysReleased);
        KeysRepeated.Clear();
        KeysRepeated.AddRange(other.KeysRepeated);
        Typed.Clear();
        Typed.Append(other.Typed);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Array.Copy(other.PadNames, PadNames, MaxPads);
        Array.Copy(other.PadButtonsHeld, PadButtonsHeld, other.PadButtonsHeld.Length);
        Array.Copy(other.PadAxesValues, PadAxesValues, other.PadAxesValues.Length);
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        HasFocus = other.HasFocus;
    }

    /// <summary>
    /// Keeps the record within its bounds and every number finite (anything else becomes 0), so every
    /// record the game acts on can be written down and read back exactly.
    /// </summary>
    public void Bound()
    {
        PointerPosition = Finite(PointerPosition);
        Scroll = Finite(Scroll);
        if (KeysHeld.Count > MaxKeys) KeysHeld.IntersectWith(KeysHeld.Order().Take(MaxKeys).ToArray());
        Cut(KeysPressed, MaxKeys);
        Cut(KeysReleased, MaxKeys);
        Cut(KeysRepeated, MaxKeys);
        if (Typed.Length > 0)
        {
            string typed = Typed.ToString();
            string clean = CleanText(typed, MaxTypedChars);
            if (clean != typed) Typed.Clear().Append(clean);
        }
        Cut(Touches, MaxTouches);
        for (int i = 0; i < Touches.Count; i++) Touches[i] = Touches[i] with { Position = Finite(Touches[i].Position) };
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (PadNames[pad] is { } name) PadNames[pad] = CleanText(name, MaxPadNameChars);
            for (int axis = 0; axis < PadAxes; axis++)
                if (!float.IsFinite(PadAxesValues[pad, axis])) PadAxesValues[pad, axis] = 0f;
        }
    }

    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);

    /// <summary>At most <paramref name="max"/> characters, without broken surrogate pairs (they have no UTF-8 form).</summary>
    private static string CleanText(string text, int max)
    {
        bool clean = text.Length <= max;
        for (int i = 0; clean && i < text.Length; i++)
            if (char.IsSurrogate(text[i])) clean = false;
        if (clean) return text;
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, max));
        ReadOnlySpan<char> rest = text;
        while (rest.Length > 0)
        {
            var status = System.Text.Rune.DecodeFromUtf16(rest, out _, out int used);
            if (status == System.Buffers.OperationStatus.Done)
            {
                if (kept.Length + used > max) break;
                kept.Append(rest[..used]);
            }
            rest = rest[used..];
        }
        return kept.ToString();
    }

    private static void Cut<T>(List<T> list, int max)
    {
        if (list.Count > max) list.RemoveRange(max, list.Count - max);
    }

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

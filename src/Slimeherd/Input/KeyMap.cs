/*
 * Translates keyboard keys between Raylib's enum and the game's own through one table of pairs,
 * built once when the class is first used. Two dictionaries are derived from that table, one for
 * each direction, so a pair added to it reaches both lookups and the full list. A key with no pair
 * comes back as the none value of the target enum.
 */
using Raylib_cs;
using Slimeherd.Engine.Input;

namespace Slimeherd.Desktop.Input;

/// <summary>Raylib's keyboard keys and the game's keys, both ways.</summary>
public static class KeyMap
{
    /// <summary>
    /// Must stay above the two dictionaries: static fields initialise in textual order, and both
    /// read this array.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Game)[] Pairs = BuildPairs();
    /// <summary>
    /// ToDictionary throws on a repeated key, so listing a Raylib key twice makes the whole class
    /// fail to initialise; the same holds for game keys below.
    /// </summary>
    private static readonly Dictionary<int, Key> ByRaylibCode = Pairs.ToDictionary(p => (int)p.Raylib, p => p.Game);
    private static readonly Dictionary<Key, KeyboardKey> ByGameKey = Pairs.ToDictionary(p => p.Game, p => p.Raylib);

    /// <summary>Every Raylib key the game knows, with its game key.</summary>
    public static ReadOnlySpan<(KeyboardKey Raylib, Key Game)> All => Pairs;

    /// <summary>The game key of a Raylib key code, or <see cref="Key.None"/>.</summary>
    public static Key ToGame(int raylibCode) => ByRaylibCode.TryGetValue(raylibCode, out var key) ? key : Key.None;

    /// <summary>The Raylib key of a game key, or <see cref="KeyboardKey.Null"/>.</summary>
    public static KeyboardKey ToRaylib(Key key) => ByGameKey.TryGetValue(key, out var raylib) ? raylib : KeyboardKey.Null;

    private static (KeyboardKey, Key)[] BuildPairs()
    {
        var pairs = new List<(KeyboardKey, Key)>();
        // Relies on both enums numbering their letters consecutively: i = 2 pairs KeyboardKey.C
        // with the value two after Key.A.
        for (int i = 0; i < 26; i++) pairs.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) pairs.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) pairs.Add((KeyboardKey.F1 + i, Key.F1 + i));
        pairs.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.KeypadEnter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash),
        });
        return pairs.ToArray();
    }
}

namespace Slimeherd.Engine.Input;

/// <summary>
/// The keys that stand for the four directions: the menus' focus steps and the keyboard's
/// "Horizontal" and "Vertical" axes ask these, so a game may let its players choose them.
/// </summary>
public sealed record DirectionKeys(IReadOnlyList<Key> Left, IReadOnlyList<Key> Right, IReadOnlyList<Key> Up, IReadOnlyList<Key> Down)
{
    public static readonly DirectionKeys Arrows = new(new[] { Key.Left }, new[] { Key.Right }, new[] { Key.Up }, new[] { Key.Down });

    public static readonly DirectionKeys ArrowsAndWasd = new(
        new[] { Key.Left, Key.A }, new[] { Key.Right, Key.D }, new[] { Key.Up, Key.W }, new[] { Key.Down, Key.S });
}

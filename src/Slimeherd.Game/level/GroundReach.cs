using System.Numerics;

namespace Slimeherd.Game;

/// <summary>The stretches of a cave's ground that a group can walk to, to test points against one after another.</summary>
public sealed class GroundReach
{
    private readonly WalkableGrid grid;
    private readonly List<int> stretches;

    internal GroundReach(WalkableGrid grid, List<int> stretches)
    {
        this.grid = grid;
        this.stretches = stretches;
    }

    /// <summary>Whether a slime could walk to the point: its cell is walkable and on one of the reached stretches.</summary>
    public bool Contains(Vector3 point)
    {
        int number = grid.StretchAt(new Vector2(point.X, point.Y));
        return number != WalkableGrid.NoStretch && stretches.Contains(number);
    }
}

using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>The walkable ground of the cave that <see cref="generator"/> made last, worked out again for each new cave.</summary>
public sealed class CaveGround : Behaviour, IWalkableGround
{
    public MapGenerator? generator;

    private int[,]? gridMap;
    private WalkableGrid? grid;

    /// <summary>The ground of the current cave (none before the first cave is made).</summary>
    public WalkableGrid? Grid
    {
        get
        {
            var map = generator?.map;
            if (map == null || map.Length == 0) return null;
            if (!ReferenceEquals(map, gridMap))
            {
                grid = new WalkableGrid(map, generator!.mapScale);
                gridMap = map;
            }
            return grid;
        }
    }

    public GroundReach? ReachFrom(IReadOnlyList<Bird> group)
    {
        var ground = Grid;
        if (ground == null || ground.MainStretch == WalkableGrid.NoStretch) return null;
        return ground.ReachFrom(Standing(group));
    }

    public Vector3 NextWaypoint(Vector3 from, Vector3 to)
    {
        var ground = Grid;
        if (ground == null) return to;
        var next = ground.NextWaypoint(from.XY(), to.XY());
        return new Vector3(next, to.Z);
    }

    private static IEnumerable<Vector2> Standing(IReadOnlyList<Bird> group)
    {
        foreach (var bird in group)
            if (bird.Exists()) yield return bird.Transform.Position.XY();
    }
}

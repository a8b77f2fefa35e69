using System.Numerics;

namespace Slimeherd.Game;

/// <summary>
/// A level whose walls can cut the ground apart (the cave): it tells where the group can walk, so the pickup
/// and new slimes are placed only where the group can get to them, and the way there around the walls.
/// </summary>
public interface IWalkableGround
{
    /// <summary>What the slimes of <paramref name="group"/> can walk to; with no group, the level's main ground. Null: anywhere.</summary>
    GroundReach? ReachFrom(IReadOnlyList<Bird> group);

    /// <summary>Where to head next from <paramref name="from"/> to get to <paramref name="to"/> around the walls (<paramref name="to"/> when the way is clear).</summary>
    Vector3 NextWaypoint(Vector3 from, Vector3 to);
}

using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// How a player leads the group toward a goal with the pointer: along the way round a cave's walls, a
/// few units ahead of the slimes rather than far away, so a slime caught behind a rock is drawn round it
/// instead of pressing on it; and when the group stands still while led elsewhere, off to one side for a
/// while (the other side next time).
/// </summary>
public sealed class GroupLead
{
    /// <summary>World units ahead of the group's middle that the pointer goes at most.</summary>
    public const float Leash = 5f;

    /// <summary>Seconds the group may stand still while led away before the lead tries another way round.</summary>
    public const float StuckSeconds = 2f;

    private Vector3 stuckAt;
    private float stillFor;
    private float detourFor;
    private float detourTurn = 1f;

    /// <summary>The world point to put the pointer on this frame, leading the group toward <paramref name="goal"/>.</summary>
    public Vector3 Toward(Flock group, Vector3 goal, float dt)
    {
        if (group.birds.Count == 0) return goal;
        var middle = Vector3.Zero;
        foreach (var bird in group.birds) middle += bird.Transform.Position;
        middle /= group.birds.Count;
        if (group.ground != null) goal = group.ground.NextWaypoint(middle, goal);
        var ahead = goal - middle;
        ahead.Z = 0f;
        float length = ahead.Length();
        if (length < 0.01f) return goal;
        var direction = ahead / length;
        if (detourFor > 0f)
        {
            detourFor -= dt;
            return middle + Turn(direction, detourTurn * 100f) * Leash;
        }
        if (Vector3.Distance(middle, stuckAt) > 0.5f || length < 2f)
        {
            stuckAt = middle;
            stillFor = 0f;
        }
        else if ((stillFor += dt) > StuckSeconds)
        {
            stillFor = 0f;
            detourFor = StuckSeconds;
            detourTurn = -detourTurn;
        }
        return length <= Leash ? goal : middle + direction * Leash;
    }

    private static Vector3 Turn(Vector3 direction, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = ExactMath.Cos(a), s = ExactMath.Sin(a);
        return new Vector3(direction.X * c - direction.Y * s, direction.X * s + direction.Y * c, 0f);
    }
}

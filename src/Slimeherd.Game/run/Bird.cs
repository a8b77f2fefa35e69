using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;

namespace Slimeherd.Game;

/// <summary>
/// One slime of the player's group. Every frame it steers its body toward the Flock's point with a
/// seek force that grows with the distance, plus separation, alignment and cohesion against the
/// other slimes, faces its direction of motion and caps its speed.
/// </summary>
public sealed class Bird : Behaviour
{
    public const float SeparationRadius = 0.8f;
    public const float NeighbourRadius = 3f;
    public const float SpeedCap = 10f;

    public Flock? flock;
    public RigidBody? body;
    public Template<RigidBody>? poopTemplate;
    public string id = "";
    public bool canBoost = true;
    public float speedMod = 1f;

    private readonly List<Bird> neighbours = new();

    public override void Start()
    {
        id = Random.NewGuidText();
    }

    public override void Update()
    {
        if (flock == null || body == null) return;
        var d = flock.Transform.Position - Transform.Position;
        float dt = Time.DeltaTime;
        float m = MathF.Max(2f * dt, dt * d.Length());
        BuildNeighbours();
        var target = GameMath.Normalized(d).XY() * m * 100f;
        var separation = Separate(neighbours) * 25f;
        var alignment = Align(neighbours) * 0.5f;
        var cohesion = Cohesion(neighbours) * 2.5f;
        body.AddForce((target + separation + alignment + cohesion) * speedMod);
        var v = body.Velocity;
        Transform.Angle = MathF.Atan2(v.Y, v.X) / GameMath.Pi * 180f - 90f;
        LimitVelocity();
        speedMod = GameMath.MoveTowards(speedMod, 1f, dt);
    }

    /// <summary>Every slime of the group but this one, in the group's order.</summary>
    private void BuildNeighbours()
    {
        neighbours.Clear();
        foreach (var other in flock!.GetBirds())
            if (other != this) neighbours.Add(other);
    }

    /// <summary>Pushes away from slimes closer than 0.8, the closest hardest.</summary>
    public Vector2 Separate(List<Bird> birds)
    {
        var own = Transform.Position;
        var sum = Vector2.Zero;
        int count = 0;
        foreach (var other in birds)
        {
            var otherPos = other.Transform.Position;
            float dist = Vector2.Distance(own.XY(), otherPos.XY());
            if (!(dist > 0f && dist < SeparationRadius)) continue;
            sum += GameMath.Normalized((own - otherPos).XY()) / dist;
            count++;
        }
        return count > 0 ? sum / count : Vector2.Zero;
    }

    /// <summary>Matches the mean velocity of slimes closer than 3.</summary>
    public Vector2 Align(List<Bird> birds)
    {
        var own = Transform.Position.XY();
        var sum = Vector2.Zero;
        int count = 0;
        foreach (var other in birds)
        {
            float dist = Vector2.Distance(own, other.Transform.Position.XY());
            if (!(dist > 0f && dist < NeighbourRadius)) continue;
            sum += other.body?.Velocity ?? Vector2.Zero;
            count++;
        }
        return count > 0 ? sum / count - (body?.Velocity ?? Vector2.Zero) : Vector2.Zero;
    }

    /// <summary>Pulls toward the centre of slimes closer than 3.</summary>
    public Vector2 Cohesion(List<Bird> birds)
    {
        var own = Transform.Position.XY();
        var sum = Vector3.Zero;
        int count = 0;
        foreach (var other in birds)
        {
            var otherPos = other.Transform.Position;
            float dist = Vector2.Distance(own, otherPos.XY());
            if (!(dist > 0f && dist < NeighbourRadius)) continue;
            sum += otherPos;
            count++;
        }
        return count > 0 ? Seek(sum / count) : Vector2.Zero;
    }

    /// <summary>The way from this slime to <paramref name="target"/>, in the plane, not normalised.</summary>
    public Vector2 Seek(Vector3 target) => (target - Transform.Position).XY();

    /// <summary>Above 10 the speed is set to 10 × the speed factor.</summary>
    public void LimitVelocity()
    {
        if (body == null) return;
        var v = body.Velocity;
        if (v.Length() > SpeedCap) body.Velocity = GameMath.Normalized(v) * SpeedCap * speedMod;
    }

    public bool CanBoost() => canBoost;
}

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
    public EffectCamera? cam;
    public string id = "";
    public bool canBoost = true;
    public float speedMod = 1f;

    /// <summary>This slime's place in the group when the tick's steering plan was made.</summary>
    internal int steeringSlot = -1;

    public override void Start()
    {
        id = Random.NewGuidText();
    }

    public override void Update()
    {
        if (flock == null || body == null) return;
        float dt = Time.DeltaTime;
        body.AddForce(flock.PlannedSteering(this, out var planned) ? planned : SteeringForce());
        var v = body.Velocity;
        Transform.Angle = ExactMath.Atan2(v.Y, v.X) / GameMath.Pi * 180f - 90f;
        LimitVelocity();
        speedMod = GameMath.MoveTowards(speedMod, 1f, dt);
    }

    /// <summary>
    /// The seek force toward the group's point plus the three rules, from the group as it stands now: the plain
    /// form of what the flock's steering plan works out for the whole group at once.
    /// </summary>
    internal Vector2 SteeringForce()
    {
        var seek = SeekForce(flock!.Transform.Position - Transform.Position, Time.DeltaTime);
        return Blend(seek, Rules(BuildNeighbours()), speedMod);
    }

    /// <summary>The pull toward the group's point <paramref name="toPoint"/> away, growing with the distance.</summary>
    internal static Vector2 SeekForce(Vector3 toPoint, float dt)
    {
        float m = MathF.Max(2f * dt, dt * toPoint.Length());
        return GameMath.Normalized(toPoint).XY() * m * 100f;
    }

    /// <summary>The slime's force: the seek and the three rules weighed and summed, in this order, times the speed factor.</summary>
    internal static Vector2 Blend(Vector2 seek, (Vector2 Separation, Vector2 Alignment, Vector2 Cohesion) rules, float speedFactor) =>
        (seek + rules.Separation * 25f + rules.Alignment * 0.5f + rules.Cohesion * 2.5f) * speedFactor;

    /// <summary>
    /// The three rules from the sums over the neighbours: the pushes of the <paramref name="pushCount"/> closer than the
    /// separation radius, the velocities and positions of the <paramref name="nearCount"/> within the neighbour radius.
    /// </summary>
    internal static (Vector2 Separation, Vector2 Alignment, Vector2 Cohesion) RulesFrom(Vector2 pushSum, int pushCount,
        Vector2 velocitySum, Vector3 positionSum, int nearCount, Vector2 ownVelocity, Vector3 ownPosition)
    {
        var separation = pushCount > 0 ? pushSum / pushCount : Vector2.Zero;
        var alignment = nearCount > 0 ? velocitySum / nearCount - ownVelocity : Vector2.Zero;
        var cohesion = nearCount > 0 ? (positionSum / nearCount - ownPosition).XY() : Vector2.Zero;
        return (separation, alignment, cohesion);
    }

    /// <summary>Whether this slime's per-frame update will steer it in the current tick.</summary>
    internal bool WillSteerThisTick() =>
        HasStarted && Enabled && IsActiveAndEnabled && flock != null && body != null;

    /// <summary>The velocity <see cref="LimitVelocity"/> leaves a body moving at <paramref name="v"/> with the speed factor.</summary>
    internal static Vector2 CappedVelocity(Vector2 v, float speedFactor)
    {
        if (!(v.Length() > SpeedCap)) return v;
        var capped = GameMath.Normalized(v) * SpeedCap * speedFactor;
        // The body refuses a velocity that is not finite and keeps its own.
        return GameMath.IsFinite(capped) ? capped : v;
    }

    /// <summary>
    /// The slimes that may count for this one's rules, in the group's order: every other slime, or, with the
    /// flock's grid, the ones in the cells around it (the rest are too far to count, so the sums are the same).
    /// </summary>
    private List<Bird> BuildNeighbours()
    {
        // One list for the whole group, filled afresh for each slime: slimes update one after another.
        var neighbours = flock!.neighbourScratch;
        if (flock.useNeighbourGrid)
        {
            flock.CollectNeighbours(this, neighbours);
            return neighbours;
        }
        neighbours.Clear();
        foreach (var other in flock.GetBirds())
            if (other != this) neighbours.Add(other);
        return neighbours;
    }

    // A hair beyond the neighbour radius squared: rounding can never carry a slime this far back inside it.
    internal const float FarSquared = NeighbourRadius * NeighbourRadius * 1.001f;

    /// <summary>
    /// <see cref="Separate"/>, <see cref="Align"/> and <see cref="Cohesion"/> in one pass over the neighbours:
    /// each sum takes the same terms in the same order, so the results are the same to the bit.
    /// </summary>
    internal (Vector2 Separation, Vector2 Alignment, Vector2 Cohesion) Rules(List<Bird> birds)
    {
        var ownPos = Transform.Position;
        var own = ownPos.XY();
        var pushSum = Vector2.Zero;
        var velocitySum = Vector2.Zero;
        var positionSum = Vector3.Zero;
        int pushCount = 0, nearCount = 0;
        foreach (var other in birds)
        {
            var otherPos = other.Transform.Position;
            float dx = own.X - otherPos.X, dy = own.Y - otherPos.Y;
            if (dx * dx + dy * dy > FarSquared) continue; // surely out of reach, without the square root
            float dist = Vector2.Distance(own, otherPos.XY());
            if (!(dist > 0f && dist < NeighbourRadius)) continue; // the separation radius lies inside this one
            if (dist < SeparationRadius)
            {
                pushSum += GameMath.Normalized((ownPos - otherPos).XY()) / dist;
                pushCount++;
            }
            velocitySum += other.body?.Velocity ?? Vector2.Zero;
            positionSum += otherPos;
            nearCount++;
        }
        return RulesFrom(pushSum, pushCount, velocitySum, positionSum, nearCount, body?.Velocity ?? Vector2.Zero, ownPos);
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

    private static readonly (int Slot, float Volume)[] EatSounds = { (2, 1f), (3, 1f), (1, 0.397f), (7, 0.721f), (6, 0.462f) };
    private static readonly (int Slot, float Volume)[] BoostSounds = { (2, 1f), (5, 1.36f), (10, 1.15f), (15, 1.174f), (24, 0.599f), (25, 1.271f) };
    private static readonly (int Slot, float Volume)[] LostSounds = { (4, 1.1464f), (12, 1.224f), (13, 1.2304f), (10, 1.3408f), (14, 1.4248f), (16, 1.224f) };

    /// <summary>Eats the pickup when this slime begins to overlap it.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (flock == null || other.Object.Tag != GameTags.Pickup) return;
        var pickup = other.Object.Transform;
        var at = pickup.Position;
        flock.AddScore();
        flock.AddBird(at);
        EffectManager.Instance?.AddEffect(4, at);
        PlaySounds(EatSounds, at, 128);
        flock.PlacePickup(pickup);
        cam?.BaseEffect(0.15f);
        canBoost = true;
    }

    /// <summary>A slime that touches a monster's body is swallowed.</summary>
    public override void OnContactBegin(Contact contact)
    {
        if (contact.OtherObject.Tag != GameTags.SlimeLink) return;
        var pos = Transform.Position;
        if (contact.OtherBody is { } node && body != null)
        {
            node.Velocity = Vector2.Zero;
            node.AddImpulse(body.Velocity * 0.6f);
        }
        var effects = EffectManager.Instance;
        for (int i = 0; i <= 3; i++) effects?.AddEffect(i, pos);
        PlaySounds(LostSounds, pos, 160);
        cam?.BaseEffect(0.5f);
        flock?.RemoveBird(this);
        Object.Destroy();
        if (AudioManager.Instance is { } audio) audio.curMusic.Pitch = 0.8f;
        var monster = contact.OtherObject.GetComponentInParent<Slime>();
        if (monster == null) return;
        monster.actualFace?.Emote(Face.Emotion.Angry, Face.Emotion.Sneaky, 1f);
        if (!monster.eaten.Contains(id)) monster.eaten.Add(id);
        if (flock != null && monster.eaten.Count > flock.eatLimit)
        {
            monster.actualFace?.Emote(Face.Emotion.Brag, Face.Emotion.Angry, 1f);
            monster.eaten.Clear();
            flock.eatLimit *= 3;
            flock.SpawnMonster();
        }
    }

    /// <summary>Dashes forward and drops a dropping behind, if this slime is ready.</summary>
    public void Boost()
    {
        if (!canBoost) return;
        var pos = Transform.Position;
        PlaySounds(BoostSounds, pos, 200);
        speedMod = 2f;
        canBoost = false;
        if (poopTemplate == null || body == null) return;
        var poop = poopTemplate.Instantiate(Runtime, pos, System.Numerics.Quaternion.Identity);
        poop.Transform.LocalScale *= Random.Range(0.8f, 1f);
        poop.Velocity = -GameMath.Normalized(body.Velocity) * 20f;
    }

    private static void PlaySounds((int Slot, float Volume)[] sounds, Vector3 at, int priority)
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        foreach (var (slot, volume) in sounds) audio.PlayEffectAt(slot, at, volume, true, priority);
    }
}

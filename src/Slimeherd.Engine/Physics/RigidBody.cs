using nkast.Aether.Physics2D.Dynamics;
using Slimeherd.Engine.Core;
using Vector2 = System.Numerics.Vector2;

namespace Slimeherd.Engine.Physics;

/// <summary>
/// A rigid body of the 2D physics world. The object's transform follows the body after every step;
/// moving the transform by code teleports the body before the next step.
/// </summary>
public sealed class RigidBody : Component, IRenewable
{
    private BodyKind kind;
    private float mass;
    private float drag;
    private float angularDrag;
    private bool fixedRotation;
    private Vector2? moveTarget;
    private float? rotateTarget;
    private Vector2 pendingVelocity;
    private bool hasPendingVelocity;

    public RigidBody() => SetNew();

    void IRenewable.ResetToNew() => SetNew();

    private void SetNew()
    {
        kind = BodyKind.Dynamic;
        mass = 1f;
        drag = 0f;
        angularDrag = 0.05f;
        fixedRotation = false;
        moveTarget = null;
        rotateTarget = null;
        pendingVelocity = Vector2.Zero;
        hasPendingVelocity = false;
        Body = null;
        SyncedVersion = -1;
        GravityScale = 0f;
        IsBullet = false;
        CarriedColliders.Clear();
    }

    internal Body? Body { get; private set; }

    /// <summary>The colliders whose fixtures this body carries (those with it as their owner), kept by their owner.</summary>
    internal List<Collider> CarriedColliders { get; } = new(1);

    internal int SyncedVersion { get; set; }

    public BodyKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            if (Body != null) ApplyKind(Body);
        }
    }

    /// <summary>The body's mass; its colliders share it by area.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 0f ? value : mass;
            Runtime.Physics.ApplyMass(this);
        }
    }

    /// <summary>Linear damping: the velocity shrinks by this fraction per second.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0f, value);
            if (Body != null) Body.LinearDamping = drag;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            if (Body != null) Body.AngularDamping = angularDrag;
        }
    }

    /// <summary>Kept for scene data; the arena is seen from above and has no gravity.</summary>
    public float GravityScale { get; set; }

    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (Body != null) Body.FixedRotation = value;
        }
    }

    /// <summary>Continuous collision against other moving bodies, for fast small bodies.</summary>
    public bool IsBullet { get; set; }

    public Vector2 Velocity
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : pendingVelocity;
        set
        {
            if (!GameMath.IsFinite(value)) return;
            if (Body != null) Body.LinearVelocity = value.ToAether();
            else
            {
                pendingVelocity = value;
                hasPendingVelocity = true;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * GameMath.Rad2Deg : 0f;
        set
        {
            if (Body != null && float.IsFinite(value)) Body.AngularVelocity = value * GameMath.Deg2Rad;
        }
    }

    /// <summary>The body's position in the world plane.</summary>
    public Vector2 Position => Body != null ? Body.Position.ToNumerics() : Transform.Position.XY();

    /// <summary>The body's rotation in degrees.</summary>
    public float Rotation => Body != null ? Body.Rotation * GameMath.Rad2Deg : Transform.Angle;

    public bool IsAwake => Body?.Awake ?? false;

    /// <summary>Adds a force that acts over the next physics step, at the centre of mass.</summary>
    public void AddForce(Vector2 force)
    {
        if (Body == null || !GameMath.IsFinite(force) || kind != BodyKind.Dynamic) return;
        Body.ApplyForce(force.ToAether(), Body.WorldCenter);
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Body == null || !GameMath.IsFinite(impulse) || kind != BodyKind.Dynamic) return;
        Body.ApplyLinearImpulse(impulse.ToAether(), Body.WorldCenter);
    }

    public void AddTorque(float torque)
    {
        if (Body == null || !float.IsFinite(torque) || kind != BodyKind.Dynamic) return;
        Body.ApplyTorque(torque);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step.</summary>
    public void MovePosition(Vector2 position)
    {
        if (GameMath.IsFinite(position)) moveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> during the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        if (float.IsFinite(degrees)) rotateTarget = degrees;
    }

    internal override void EngineWake() => Runtime.Physics.CreateBody(this);

    internal override void EngineEnable()
    {
        if (Body != null)
        {
            Body.Enabled = true;
            SyncedVersion = -1;
        }
    }

    internal override void EngineDisable()
    {
        if (Body != null) Body.Enabled = false;
    }

    internal override void EngineDestroy() => Runtime.Physics.RemoveBody(this);

    internal void Bind(Body body)
    {
        Body = body;
        body.Tag = this;
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.FixedRotation = fixedRotation;
        body.IsBullet = IsBullet;
        ApplyKind(body);
        if (hasPendingVelocity) body.LinearVelocity = pendingVelocity.ToAether();
        hasPendingVelocity = false;
    }

    internal void Unbind() => Body = null;

    private void ApplyKind(Body body)
    {
        body.BodyType = kind switch
        {
            BodyKind.Kinematic => BodyType.Kinematic,
            BodyKind.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        // Continuous collision against still bodies allocates every step; the arena's speeds do not need it.
        body.IgnoreCCD = kind != BodyKind.Dynamic;
    }

    /// <summary>Turns a pending move-to into this step's velocity; returns true when the velocity must be cleared after the step.</summary>
    internal bool PrepareMoves(float dt)
    {
        if (Body == null) return false;
        bool clear = false;
        if (moveTarget is { } target)
        {
            moveTarget = null;
            if (kind == BodyKind.Kinematic)
            {
                Body.LinearVelocity = ((target - Body.Position.ToNumerics()) / dt).ToAether();
                clear = true;
            }
            else
            {
                Body.SetTransform(target.ToAether(), Body.Rotation);
            }
        }
        if (rotateTarget is { } degrees)
        {
            rotateTarget = null;
            float radians = degrees * GameMath.Deg2Rad;
            if (kind == BodyKind.Kinematic)
            {
                float delta = MathF.IEEERemainder(radians - Body.Rotation, 2 * MathF.PI);
                Body.AngularVelocity = delta / dt;
                clear = true;
            }
            else
            {
                Body.SetTransform(Body.Position, radians);
            }
        }
        return clear;
    }
}

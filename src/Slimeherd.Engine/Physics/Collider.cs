using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Slimeherd.Engine.Core;
using Vector2 = System.Numerics.Vector2;

namespace Slimeherd.Engine.Physics;

/// <summary>
/// The shape of an object in the physics world. It joins the rigid body on its object or the nearest
/// parent; without one it stands still as part of the scenery. Triggers report overlaps and do not push.
/// </summary>
public abstract class Collider : Component
{
    private static long ids;
    private bool isTrigger;
    private Vector2 offset;
    private float friction;
    private float bounciness;
    private RigidBody? owner;

    internal readonly List<Fixture> fixtures = new();

    protected Collider() => SetNew();

    internal override void EngineReset()
    {
        base.EngineReset();
        SetNew();
    }

    // A collider built again takes a new number then, as a new one takes it when it is made.
    private void SetNew()
    {
        ColliderId = Interlocked.Increment(ref ids);
        isTrigger = false;
        offset = Vector2.Zero;
        friction = 0.2f;
        bounciness = 0f;
        fixtures.Clear();
        Owner = null;
        OwnStaticBody = null;
        BuiltScale = Vector2.Zero;
        NeedsRebuild = true;
    }

    internal long ColliderId { get; private set; }

    /// <summary>The body whose fixtures carry this shape; the body keeps the list of the colliders it carries.</summary>
    internal RigidBody? Owner
    {
        get => owner;
        set
        {
            if (value == owner) return;
            owner?.CarriedColliders.Remove(this);
            owner = value;
            value?.CarriedColliders.Add(this);
        }
    }

    /// <summary>A body made for this collider alone when no rigid body was found.</summary>
    internal Body? OwnStaticBody { get; set; }

    internal Vector2 BuiltScale { get; set; }

    internal bool NeedsRebuild { get; set; }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedBody => Owner;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            foreach (var f in fixtures) f.IsSensor = value;
        }
    }

    /// <summary>Offset of the shape in the object's own frame.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            NeedsRebuild = true;
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            foreach (var f in fixtures) f.Friction = value;
        }
    }

    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value;
            foreach (var f in fixtures) f.Restitution = value;
        }
    }

    /// <summary>Whether the collider currently has shapes in the world.</summary>
    public bool IsInWorld => fixtures.Count > 0;

    /// <summary>True when the last build could not make shapes and the ones already in the world should stay.</summary>
    internal virtual bool KeepsOldShapes => false;

    /// <summary>Adds this collider's shapes, scaled and placed in the body's frame.</summary>
    internal abstract void BuildShapes(ShapePlacement placement, List<Shape> shapes);

    /// <summary>Marks the shape as changed; the world rebuilds it before the next step or query.</summary>
    protected void ShapeChanged()
    {
        NeedsRebuild = true;
        if (Woken && Object.ActiveInHierarchy) Runtime.Physics.RebuildSoon(this);
    }

    internal override void EngineEnable() => Runtime.Physics.AddCollider(this);

    internal override void EngineDisable() => Runtime.Physics.RemoveCollider(this);

    internal override void EngineDestroy() => Runtime.Physics.RemoveCollider(this);

    internal override void EngineParentChanged()
    {
        if (fixtures.Count == 0) return;
        Runtime.Physics.RemoveCollider(this);
        Runtime.Physics.AddCollider(this);
    }
}

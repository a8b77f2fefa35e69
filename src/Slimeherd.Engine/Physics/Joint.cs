using nkast.Aether.Physics2D.Dynamics;
using Slimeherd.Engine.Core;
using Vector2 = System.Numerics.Vector2;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Slimeherd.Engine.Physics;

/// <summary>A link between the rigid body on this object and a connected body, with anchors in each body's frame.</summary>
public abstract class Joint : Component
{
    private RigidBody? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;

    internal AJoint? Built { get; set; }

    /// <summary>The other body; the joint does nothing until one is set.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Changed();
        }
    }

    /// <summary>The anchor on this object's body, in its own frame (before the object's scale).</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Changed();
        }
    }

    /// <summary>The anchor on the connected body, in its frame (before its scale).</summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            Changed();
        }
    }

    public bool CollideConnected { get; set; }

    public bool IsConnected => Built != null;

    internal abstract AJoint Create(Body own, Body other, Vector2 ownAnchor, Vector2 otherAnchor);

    private void Changed()
    {
        if (Woken && Object.ActiveInHierarchy) Runtime.Physics.RebuildJoint(this);
    }

    internal override void EngineEnable() => Runtime.Physics.RebuildJoint(this);

    internal override void EngineDisable() => Runtime.Physics.RemoveJoint(this);

    internal override void EngineDestroy() => Runtime.Physics.RemoveJoint(this);
}

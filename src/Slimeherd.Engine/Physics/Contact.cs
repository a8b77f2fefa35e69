using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Physics;

/// <summary>A solid contact that began, seen from one side: the other collider and how they met.</summary>
public readonly struct Contact
{
    internal Contact(Collider own, Collider other, Vector2 relativeVelocity, Vector2 point)
    {
        OwnCollider = own;
        Other = other;
        RelativeVelocity = relativeVelocity;
        Point = point;
    }

    public Collider OwnCollider { get; }

    /// <summary>The collider on the other side.</summary>
    public Collider Other { get; }

    /// <summary>The other side's object (the collider's object).</summary>
    public SceneObject OtherObject => Other.Object;

    /// <summary>The other side's rigid body, if it has one.</summary>
    public RigidBody? OtherBody => Other.AttachedBody;

    /// <summary>The other side's velocity minus this side's, at the moment the contact began.</summary>
    public Vector2 RelativeVelocity { get; }

    public Vector2 Point { get; }
}

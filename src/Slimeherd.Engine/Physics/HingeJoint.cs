using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Slimeherd.Engine.Core;
using Vector2 = System.Numerics.Vector2;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Slimeherd.Engine.Physics;

/// <summary>A pin between two bodies: the anchors stay together, the bodies turn freely (or within limits).</summary>
public sealed class HingeJoint : Joint
{
    public bool UseLimits { get; set; }

    /// <summary>Lowest relative angle in degrees when limits are on.</summary>
    public float LowerAngle { get; set; } = -45f;

    /// <summary>Highest relative angle in degrees when limits are on.</summary>
    public float UpperAngle { get; set; } = 45f;

    internal override AJoint Create(Body own, Body other, Vector2 ownAnchor, Vector2 otherAnchor)
    {
        var joint = new RevoluteJoint(own, other, ownAnchor.ToAether(), otherAnchor.ToAether())
        {
            CollideConnected = CollideConnected,
        };
        if (UseLimits)
        {
            joint.LimitEnabled = true;
            joint.SetLimits(LowerAngle * GameMath.Deg2Rad, UpperAngle * GameMath.Deg2Rad);
        }
        return joint;
    }
}

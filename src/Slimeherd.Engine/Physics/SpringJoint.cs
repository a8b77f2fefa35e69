using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vector2 = System.Numerics.Vector2;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Slimeherd.Engine.Physics;

/// <summary>A spring that keeps two anchors near a rest distance (the distance when joined, unless set).</summary>
public sealed class SpringJoint : Joint
{
    /// <summary>Oscillations per second; 0 makes a rigid rod.</summary>
    public float Frequency { get; set; } = 2f;

    public float DampingRatio { get; set; } = 0.3f;

    /// <summary>Rest distance; null takes the distance at the moment the bodies are joined.</summary>
    public float? Distance { get; set; }

    internal override AJoint Create(Body own, Body other, Vector2 ownAnchor, Vector2 otherAnchor)
    {
        var joint = new DistanceJoint(own, other, ownAnchor.ToAether(), otherAnchor.ToAether())
        {
            Frequency = Frequency,
            DampingRatio = DampingRatio,
            CollideConnected = CollideConnected,
        };
        if (Distance is { } d && d > 0f) joint.Length = d;
        return joint;
    }
}

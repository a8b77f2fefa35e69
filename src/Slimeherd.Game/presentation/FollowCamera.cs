/*
 * Each frame measures the gap between the target and the view's centre at the target's own depth,
 * then eases this object's position across it.
 */
using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>Keeps a target in the middle of the main camera's view with critically damped smoothing.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public float dampTime = 0.15f;
    public Vector3 offset;
    /// <summary>
    /// SmoothDamp keeps its speed here from one frame to the next.
    /// </summary>
    public Vector3 velocity;

    public override void Update()
    {
        var main = Runtime.Render.MainCamera;
        if (target == null || !target.Exists() || main == null) return;
        float depth = main.WorldToViewportPoint(target.Position).Z;
        var centre = main.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, depth));
        var delta = target.Position - centre;
        // A negative X scale on the target flips the X offset too: 2 becomes -2 at scale -1.
        var destination = Transform.Position + delta + new Vector3(offset.X * target.LocalScale.X, offset.Y, offset.Z);
        Transform.Position = GameMath.SmoothDamp(Transform.Position, destination, ref velocity, dampTime, Time.DeltaTime);
    }
}

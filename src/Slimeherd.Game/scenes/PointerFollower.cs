using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Keeps its object on the pointer's world point. Until the pointer is first moved it wanders on a
/// slow figure of eight, so a scene left alone (or run for a screenshot) still shows a chase.
/// </summary>
public sealed class PointerFollower : Behaviour
{
    /// <summary>The pointer counts as moved once it is this many pixels from where it first settled.</summary>
    public const float MoveThreshold = 4f;

    /// <summary>Window systems report the pointer late; where it stands after this many seconds is its resting place.</summary>
    public const float SettleTime = 0.25f;

    public Vector2 wanderSize = new(14f, 6f);
    public float wanderSpeed = 0.6f;

    private Vector2? restingPointer;
    private bool pointerMoved;

    public override void Update()
    {
        var cam = Runtime.Render.MainCamera;
        if (cam == null) return;
        var pointer = Input.PointerPosition;
        if (restingPointer == null && Time.Time >= SettleTime) restingPointer = pointer;
        if (restingPointer is { } rest && Vector2.Distance(pointer, rest) > MoveThreshold) pointerMoved = true;

        var point = pointerMoved ? cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 10f)) : Wander();
        Transform.Position = new Vector3(point.X, point.Y, 0f);
    }

    private Vector3 Wander()
    {
        float t = Time.Time * wanderSpeed;
        return new Vector3(wanderSize.X * ExactMath.Sin(t), wanderSize.Y * ExactMath.Sin(2f * t), 0f);
    }
}

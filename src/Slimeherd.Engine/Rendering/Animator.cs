using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>
/// Plays a looping keyframed animation of the object's local position offset, angle and scale.
/// Curves run over one second of game time at speed 1.
/// </summary>
public sealed class Animator : Behaviour
{
    public float speed = 1f;
    public Curve? offsetX;
    public Curve? offsetY;
    public Curve? angle;
    public Curve? scale;

    private float time;
    private Vector3 basePosition;
    private Vector3 baseScale;
    private float baseAngle;

    public override void Start()
    {
        basePosition = Transform.LocalPosition;
        baseScale = Transform.LocalScale;
        baseAngle = Transform.LocalAngle;
    }

    public override void Update()
    {
        time = (time + Time.DeltaTime * speed) % 1f;
        if (time < 0f) time += 1f;
        Transform.LocalPosition = basePosition + new Vector3(offsetX?.Evaluate(time) ?? 0f, offsetY?.Evaluate(time) ?? 0f, 0f);
        if (angle != null) Transform.LocalAngle = baseAngle + angle.Evaluate(time);
        if (scale != null) Transform.LocalScale = baseScale * scale.Evaluate(time);
    }
}

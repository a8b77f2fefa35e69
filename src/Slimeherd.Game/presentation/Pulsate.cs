/*
 * Works from the scale saved in Start each frame, so the swing does not build up.
 */
using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>Breathes an object's scale on a sine wave.</summary>
public sealed class Pulsate : Behaviour
{
    public float amount = 0.1f;
    public float speed = 1f;
    public bool oneSided;
    public Vector3 ratio = Vector3.One;
    public Vector3 originalScale;

    public override void Start() => originalScale = Transform.LocalScale;

    public override void Update()
    {
        float s = ExactMath.Sin(Time.Time * speed);
        // With amount 0.1, a scale of 1 then spans 1 to 1.1 instead of 0.9 to 1.1, at twice the
        // beat.
        if (oneSided) s = MathF.Abs(s);
        Transform.LocalScale = originalScale + ratio * amount * s;
    }
}

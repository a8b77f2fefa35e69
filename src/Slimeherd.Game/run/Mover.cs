using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>Moves an object back and forth along a direction on a sine wave of game time.</summary>
public sealed class Mover : Behaviour
{
    public float speed = 1f;
    public float offset;
    public bool noNegatives;
    public Vector3 direction = new(0f, 1f, 0f);
    public Vector3 originalPosition;

    public override void Start() => originalPosition = Transform.LocalPosition;

    public override void Update()
    {
        float s = ExactMath.Sin(offset * GameMath.Pi + Time.Time * speed);
        if (noNegatives) s = MathF.Abs(s);
        Transform.LocalPosition = originalPosition + direction * s;
    }
}

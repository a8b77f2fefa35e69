using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;

namespace Slimeherd.Game;

/// <summary>Squashes and stretches a slime's picture with its speed and a soft idle breathing, so it reads as jelly.</summary>
public sealed class JellyWobble : Behaviour
{
    public RigidBody? body;
    public float stretchPerSpeed = 0.025f;
    public float maxStretch = 0.22f;
    public float breathing = 0.035f;

    private Vector3 baseScale;
    private float phase;
    private float stretch;

    public override void Start()
    {
        baseScale = Transform.LocalScale;
        phase = CosmeticRandom.Range(0f, 6.2831855f);
    }

    public override void Update()
    {
        float speed = body?.Velocity.Length() ?? 0f;
        float target = MathF.Min(maxStretch, speed * stretchPerSpeed);
        stretch += (target - stretch) * MathF.Min(1f, Time.DeltaTime * 10f);
        float breathe = ExactMath.Sin(Time.Time * 4f + phase) * breathing;
        // Longer along the direction of motion (local up), thinner across it.
        Transform.LocalScale = new Vector3(
            baseScale.X * (1f - stretch * 0.6f + breathe),
            baseScale.Y * (1f + stretch - breathe),
            baseScale.Z);
    }
}

/*
 * Adds two noise samples to the local position saved in Start, so the drift stays around that
 * place and does not build up.
 */
using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>Lets an object drift around its place on smooth noise.</summary>
public sealed class LogoBall : Behaviour
{
    private float speed = 0.5f;
    private float offset;
    private float distance = 1f;
    private Vector3 originalPosition;

    public override void Start()
    {
        speed = CosmeticRandom.Range(0.5f, 1.5f);
        offset = CosmeticRandom.Range(0f, 10f);
        originalPosition = Transform.LocalPosition;
    }

    public override void Update()
    {
        // The random offset shifts the starting point as well as the noise rows, so objects drift
        // apart.
        float x = offset * GameMath.Pi + Time.Time * speed;
        float u = PerlinNoise.Sample(x, offset);
        float w = PerlinNoise.Sample(x, offset * 10f);
        // At distance 1 a sample of 0.5 gives no shift, and 0.9 gives 0.5 units.
        Transform.LocalPosition = originalPosition + new Vector3(
            (w - 0.5f * distance) * distance * 1.25f,
            (u - 0.5f * distance) * distance * 1.25f,
            0f);
    }
}

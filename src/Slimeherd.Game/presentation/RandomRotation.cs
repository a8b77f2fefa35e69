using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>Gives an object a random turn once.</summary>
public sealed class RandomRotation : Behaviour
{
    public override void Start() => Transform.Angle = CosmeticRandom.Range(0f, 360f);
}

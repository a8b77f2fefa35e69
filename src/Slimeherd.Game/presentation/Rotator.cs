using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>Spins an object steadily; <see cref="speed"/> 1 is 60 degrees per second.</summary>
public sealed class Rotator : Behaviour
{
    public float speed = 1f;
    public float angle;

    public override void Update()
    {
        angle += speed * Time.DeltaTime * 60f;
        Transform.LocalAngle = angle;
    }

    public void ChangeSpeed(float s) => speed = s;
}

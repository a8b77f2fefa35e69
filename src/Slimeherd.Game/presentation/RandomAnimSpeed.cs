using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>Gives an animation a slightly different playback speed, so identical animations drift apart.</summary>
public sealed class RandomAnimSpeed : Behaviour
{
    public Animator? anim;

    public override void Start()
    {
        if (anim != null) anim.speed = CosmeticRandom.Range(0.9f, 1.1f);
    }
}

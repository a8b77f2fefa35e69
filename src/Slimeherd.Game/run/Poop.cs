using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;

namespace Slimeherd.Game;

/// <summary>A dropping left by a boost: it lies for a while after its first contact, shocks monsters, then shrinks away.</summary>
public sealed class Poop : Behaviour, IRenewable
{
    public bool willBeRemoved;

    public void ResetToNew() => willBeRemoved = false;

    public override void OnContactBegin(Contact contact)
    {
        if (!willBeRemoved)
        {
            Invoke(nameof(Fade), 2.5f);
            Invoke(nameof(Remove), 3f);
        }
        if (contact.OtherObject.Tag == GameTags.SlimeLink)
            contact.OtherObject.GetComponentInParent<Slime>()?.actualFace?.Emote(Face.Emotion.Shocked, Face.Emotion.Default, 1.5f);
        willBeRemoved = true;
    }

    public void Fade() => Tweener.Instance?.ScaleTo(Transform, Vector3.Zero, 0.4f, 0f, TweenEasings.QuadraticEaseOut);

    public void Remove() => Object.Destroy();
}

using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>A creature of the arena with a face: it gets a random size and maybe other blushes, and pulls a face when bumped.</summary>
public sealed class Lurker : Behaviour
{
    public List<SpriteRenderer> blushes = new();
    public Color altColor = Color.White;
    public Face? face;

    public override void Start()
    {
        Transform.LocalScale *= Random.Range(0.75f, 1.2f);
        if (CosmeticRandom.Range(0f, 1f) < 0.5f)
            foreach (var blush in blushes) blush.Color = altColor;
    }

    public override void OnContactBegin(Contact contact)
    {
        if (contact.OtherObject.Tag == GameTags.Poop) face?.Emote(Face.Emotion.Sad, Face.Emotion.Default, 2f);
        if (contact.OtherObject.Tag == GameTags.Bird) face?.Emote(Face.Emotion.Shocked, Face.Emotion.Default, 3f);
    }
}

using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>The slime templates of the 21 shop looks: the player's slime body and behaviours, each with its own picture.</summary>
public static class LookFactory
{
    public static int Count => LookStyle.All.Count;

    /// <summary>Every look's template in shop order, each dropping <paramref name="poop"/> when it boosts.</summary>
    public static Template<Bird>[] Templates(Template<RigidBody>? poop)
    {
        var templates = new Template<Bird>[Count];
        for (int i = 0; i < Count; i++) templates[i] = Template(i, poop);
        return templates;
    }

    public static Template<Bird> Template(int index, Template<RigidBody>? poop)
    {
        var style = LookStyle.All[index];
        // The picture is painted the first time a slime of this look is made; the slime template is made with it, once.
        Template<Bird>? withPicture = null;
        return new Template<Bird>(style.Name, runtime =>
            (withPicture ??= BirdFactory.Template(style.Name, LookArt.Look(index), poop)).Instantiate(runtime));
    }

    /// <summary>The picture of a look, for the shop's buttons.</summary>
    public static Sprite Picture(int index) => LookArt.Look(index);
}

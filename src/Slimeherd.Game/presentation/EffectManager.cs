/*
 * Registers itself as a runtime service in Awake, which is how Instance finds it, and answers each
 * request by instantiating the numbered template under a parent and moving the copy into place.
 */
using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>Creates the short-lived visual effects of game events by number, where they happen.</summary>
public sealed class EffectManager : Behaviour
{
    /// <summary>
    /// An effect's number is its index here, so reordering entries changes what callers get.
    /// </summary>
    public Template<SceneObject>[] effects = Array.Empty<Template<SceneObject>>();

    public static EffectManager? Instance => Runtime.Current?.Services.Get<EffectManager>();

    public override void Awake() => Runtime.Services.Register(this);

    public SceneObject? AddEffect(int effect, Vector3 position) => AddEffectToParent(effect, position, Transform);

    public SceneObject? AddEffectToParent(int effect, Vector3 position, Transform parent)
    {
        // With three templates, 0 to 2 pass; -1 or 3 returns null.
        if (effect < 0 || effect >= effects.Length)
        {
            Log.Once($"effect:{effect}", LogLevel.Warning, $"there is no effect number {effect}; nothing is shown");
            return null;
        }
        var copy = effects[effect].Instantiate(Runtime, parent);
        copy.Transform.Position = position;
        copy.Transform.MarkTeleported();
        return copy;
    }
}

namespace Slimeherd.Engine.Rendering;

/// <summary>The screen effects a volume applies, in the order they are drawn.</summary>
public sealed class PostEffectProfile
{
    public List<PostEffectSettings> settings { get; } = new();

    public T Add<T>(T effect) where T : PostEffectSettings
    {
        settings.Add(effect);
        return effect;
    }

    /// <summary>Finds the settings of type T, if the profile has them.</summary>
    public bool TryGetSettings<T>(out T? effect) where T : PostEffectSettings
    {
        foreach (var s in settings)
            if (s is T match)
            {
                effect = match;
                return true;
            }
        effect = null;
        return false;
    }
}

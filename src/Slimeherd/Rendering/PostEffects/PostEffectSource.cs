using Slimeherd.Engine.Rendering;

namespace Slimeherd.Desktop.Rendering.PostEffects;

/// <summary>The screen-effect volume of the frame being drawn, shared by the passes.</summary>
public sealed class PostEffectSource
{
    public PostEffectVolume? Volume { get; set; }

    public float Weight => Volume?.weight ?? 0f;

    public T? Find<T>() where T : PostEffectSettings
    {
        if (Volume == null || !Volume.profile.TryGetSettings<T>(out var settings) || settings is not { enabled: true }) return null;
        return settings;
    }
}

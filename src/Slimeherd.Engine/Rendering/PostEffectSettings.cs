namespace Slimeherd.Engine.Rendering;

/// <summary>The settings of one screen effect in a profile. A disabled effect is skipped by the renderer.</summary>
public abstract class PostEffectSettings
{
    public bool enabled = true;
}

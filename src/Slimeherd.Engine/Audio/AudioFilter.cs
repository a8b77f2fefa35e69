using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Audio;

/// <summary>
/// A resonant filter on the output of every <see cref="AudioSource"/> of the same object. The
/// cutoff may move every frame: the mixer glides the filter's coefficients across each block, so
/// the movement is heard as a sweep, never as a click.
/// </summary>
public abstract class AudioFilter : Component
{
    public const float MinCutoff = 10f;
    public const float MaxCutoff = 22000f;

    private float cutoffFrequency = 5000f;
    private float resonance = 1f;

    /// <summary>Turns the filter on or off; off lets the sound through untouched.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Cutoff in Hz, kept within 10 to 22000.</summary>
    public float CutoffFrequency
    {
        get => cutoffFrequency;
        set
        {
            if (float.IsFinite(value)) cutoffFrequency = Math.Clamp(value, MinCutoff, MaxCutoff);
        }
    }

    /// <summary>The filter's Q: about 0.7 is flat, 1 a gentle bump at the cutoff, larger values ring.</summary>
    public float Resonance
    {
        get => resonance;
        set
        {
            if (float.IsFinite(value)) resonance = Math.Clamp(value, 0.5f, 10f);
        }
    }

    internal bool IsActive => Enabled && !IsDestroyed && Object.ActiveInHierarchy;
}

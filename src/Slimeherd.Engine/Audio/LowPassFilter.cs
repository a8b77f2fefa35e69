namespace Slimeherd.Engine.Audio;

/// <summary>Lets through what lies below the cutoff; 12 dB per octave above it.</summary>
public sealed class LowPassFilter : AudioFilter
{
}

namespace Slimeherd.Engine.Audio;

/// <summary>Lets through what lies above the cutoff; 12 dB per octave below it.</summary>
public sealed class HighPassFilter : AudioFilter
{
}

namespace Slimeherd.Engine.Audio;

/// <summary>
/// Sound as sample data at the mixer's rate (44.1 kHz): mono, or stereo with the channels
/// interleaved (left, right). A clip never changes once made, so many sources may share it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    /// <summary>Copies <paramref name="samples"/>; values that are not finite become silence.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        if (samples.Length % channels != 0) throw new ArgumentException("a stereo clip needs a sample for each channel of every frame", nameof(samples));
        Name = name;
        Channels = channels;
        this.samples = samples.ToArray();
        for (int i = 0; i < this.samples.Length; i++)
            if (!float.IsFinite(this.samples[i])) this.samples[i] = 0f;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per channel.</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => FrameCount / (float)AudioMixer.SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    public override string ToString() => Name;
}

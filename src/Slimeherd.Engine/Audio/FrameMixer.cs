namespace Slimeherd.Engine.Audio;

/// <summary>
/// Mixes the sound of each frame as it passes: a block as long as the frame (the fractions of a
/// sample carried over), optionally written to a recording. Hosts without an audio device use it
/// so that playback still advances, and the recorder hears exactly what was mixed.
/// </summary>
public sealed class FrameMixer
{
    /// <summary>Longest stretch mixed for one frame; a longer stall is dropped, not caught up.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private readonly AudioMixer mixer;
    private float[] block = new float[2048 * AudioMixer.Channels];
    private double owedFrames;

    public FrameMixer(AudioMixer mixer, WavWriter? recorder = null)
    {
        this.mixer = mixer;
        Recorder = recorder;
    }

    public WavWriter? Recorder { get; set; }

    /// <summary>Mixes <paramref name="seconds"/> of sound and returns it (valid until the next call).</summary>
    public ReadOnlySpan<float> Mix(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        owedFrames += Math.Min(seconds, MaxFrameSeconds) * AudioMixer.SampleRate;
        int frames = (int)owedFrames;
        owedFrames -= frames;
        int samples = frames * AudioMixer.Channels;
        if (block.Length < samples) block = new float[samples];
        var span = block.AsSpan(0, samples);
        mixer.Render(span);
        Recorder?.Write(span);
        return span;
    }
}

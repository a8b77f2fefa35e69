namespace Slimeherd.Engine.Audio;

/// <summary>One of the mixer's voices: the source it sounds for and the running state of its signal chain.</summary>
internal sealed class MixerVoice
{
    /// <summary>Samples over which a voice that jumped (a seek, a restart) fades back in.</summary>
    public const int FadeInFrames = 128;

    public AudioSource? Source;

    /// <summary>Order of starting; among equally important voices the oldest is taken first.</summary>
    public long StartSequence;

    /// <summary>The channel gains applied at the end of the last block; the next block glides from them.</summary>
    public float GainLeft;
    public float GainRight;
    public bool HasGains;

    /// <summary>This voice's share of the last output frame, so a cut can be smoothed away.</summary>
    public float LastLeft;
    public float LastRight;

    /// <summary>1 when sounding fully; below 1 while fading back in after a jump.</summary>
    public float FadeIn = 1f;

    public readonly VoiceFilter LowPass = new(highPass: false);
    public readonly VoiceFilter HighPass = new(highPass: true);

    public bool IsFree => Source == null;

    public void Begin(AudioSource source, long sequence)
    {
        Source = source;
        StartSequence = sequence;
        HasGains = false;
        LastLeft = 0f;
        LastRight = 0f;
        FadeIn = source.Position > 0 ? 0f : 1f;
        LowPass.Reset();
        HighPass.Reset();
    }

    public void Clear()
    {
        Source = null;
        LastLeft = 0f;
        LastRight = 0f;
    }
}

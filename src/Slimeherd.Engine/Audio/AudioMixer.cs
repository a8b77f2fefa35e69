using Slimeherd.Engine.Core;
using System.Numerics;

namespace Slimeherd.Engine.Audio;

/// <summary>
/// The software mixer: renders the playing sources as 44.1 kHz interleaved stereo. Each voice is
/// resampled for its pitch, filtered by the filters on its object, panned and faded by distance to
/// the listener according to its spatial blend, and summed; the master bus ends in a limiter.
/// The host asks for blocks (the frame loop never mixes); rendering allocates nothing.
/// </summary>
/// <remarks>
/// Voice rule: at most <see cref="MaxVoices"/> sources sound at once. Starts are settled at the
/// next block, in the order they were asked for. When no voice is free, the newcomer takes the
/// voice of the least important sounding source (the highest priority number; of several, the one
/// that started first) if that number is higher than or equal to its own, so at equal priority the
/// newest sound wins; otherwise the newcomer is refused and stops at once.
/// </remarks>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    public const int MaxVoices = 32;

    /// <summary>Frames mixed at a time inside a block; gains and filter coefficients glide across each.</summary>
    internal const int SubBlockFrames = 256;

    /// <summary>Per-sample decay of the offset that smooths a cut-off voice away (about 2 ms).</summary>
    private static readonly float DeclickDecay = ExactMath.Exp(-1f / (0.002f * SampleRate));

    private readonly Func<Vector3> listenerPosition;
    private readonly MixerVoice[] voices = new MixerVoice[MaxVoices];
    private readonly List<AudioSource> pendingStarts = new(64);
    private readonly float[] voiceBuffer = new float[SubBlockFrames * 2];
    private readonly float[] mixBuffer = new float[SubBlockFrames * 2];
    private readonly PeakLimiter limiter = new();
    private long startSequence;
    private float declickLeft;
    private float declickRight;
    private float masterVolume = 1f;

    /// <param name="listenerPosition">Where the listener is at the time of each block.</param>
    public AudioMixer(Func<Vector3> listenerPosition)
    {
        this.listenerPosition = listenerPosition;
        for (int i = 0; i < voices.Length; i++) voices[i] = new MixerVoice();
    }

    /// <summary>A factor on the whole mix, before the limiter.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (float.IsFinite(value)) masterVolume = MathF.Max(0f, value);
        }
    }

    /// <summary>The listener position used by the last block.</summary>
    public Vector3 ListenerPosition { get; private set; }

    public int ActiveVoiceCount
    {
        get
        {
            int count = 0;
            foreach (var v in voices)
                if (!v.IsFree) count++;
            return count;
        }
    }

    /// <summary>
    /// Whether every frame takes the general way through resampling and summing, without the short ways for the
    /// common case. Off, the mix is the same to the bit, only faster; tests compare the two.
    /// </summary>
    internal bool MixesPlainly { get; set; }

    /// <summary>Sample frames rendered so far.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Voices taken from a sounding source for a more (or equally) important newcomer.</summary>
    public int StolenVoiceCount { get; private set; }

    /// <summary>Starts refused because every voice was busy with more important sources.</summary>
    public int RefusedStartCount { get; private set; }

    /// <summary>The limiter's gain at the end of the last block (1 when it is not working).</summary>
    public float LimiterGain => limiter.CurrentGain;

    /// <summary>Fills <paramref name="interleaved"/> (left, right, left, ...) with the next stretch of the mix.</summary>
    public void Render(Span<float> interleaved)
    {
        ListenerPosition = SafeListenerPosition();
        StartPendingVoices();
        int frames = interleaved.Length / Channels;
        for (int done = 0; done < frames; done += SubBlockFrames)
        {
            int count = Math.Min(SubBlockFrames, frames - done);
            var block = interleaved.Slice(done * Channels, count * Channels);
            MixSubBlock(count);
            mixBuffer.AsSpan(0, count * Channels).CopyTo(block);
        }
        if (interleaved.Length % Channels != 0) interleaved[^1] = 0f;
        FramesRendered += frames;
    }

    internal void RequestStart(AudioSource source)
    {
        // A flag rather than a search: a crowd's boost asks for thousands of sounds in one tick.
        if (source.QueuedToStart) return;
        source.QueuedToStart = true;
        pendingStarts.Add(source);
    }

    /// <summary>Ends a source's playback now, smoothing the cut.</summary>
    internal void Release(AudioSource source)
    {
        if (source.QueuedToStart)
        {
            pendingStarts.Remove(source);
            source.QueuedToStart = false;
        }
        EndPlayback(source);
    }

    private void EndPlayback(AudioSource source)
    {
        if (source.VoiceIndex >= 0)
        {
            var voice = voices[source.VoiceIndex];
            SmoothAway(voice);
            voice.Clear();
        }
        source.PlaybackEnded();
    }

    /// <summary>The playing source moved its position: the old sound is smoothed away and the new one fades in.</summary>
    internal void Jumped(AudioSource source)
    {
        var voice = voices[source.VoiceIndex];
        SmoothAway(voice);
        voice.FadeIn = 0f;
    }

    private Vector3 SafeListenerPosition()
    {
        var p = listenerPosition();
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) ? p : Vector3.Zero;
    }

    private void StartPendingVoices()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var source = pendingStarts[i];
            source.QueuedToStart = false;
            if (!source.StartPending || source.IsDestroyed) continue;
            source.StartPending = false;
            var clip = source.PlayingClip;
            if (clip == null || clip.FrameCount == 0)
            {
                EndPlayback(source);
                continue;
            }
            if (source.VoiceIndex >= 0)
            {
                Jumped(source); // a restart of a sounding source keeps its voice
                continue;
            }
            int slot = FreeVoice();
            if (slot < 0) slot = StealVoice(source.Priority);
            if (slot < 0)
            {
                RefusedStartCount++;
                source.PlaybackEnded();
                continue;
            }
            voices[slot].Begin(source, ++startSequence);
            source.VoiceIndex = slot;
        }
        pendingStarts.Clear();
    }

    private int FreeVoice()
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].IsFree) return i;
        return -1;
    }

    private int StealVoice(int priority)
    {
        int victim = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (victim < 0) victim = i;
            else
            {
                var best = voices[victim];
                int vp = v.Source!.Priority, bp = best.Source!.Priority;
                if (vp > bp || (vp == bp && v.StartSequence < best.StartSequence)) victim = i;
            }
        }
        if (victim < 0 || voices[victim].Source!.Priority < priority) return -1;
        var taken = voices[victim];
        var loser = taken.Source!;
        SmoothAway(taken);
        taken.Clear();
        loser.PlaybackEnded();
        StolenVoiceCount++;
        return victim;
    }

    /// <summary>Hands the voice's last output to the decaying master offset, so cutting it makes no step.</summary>
    private void SmoothAway(MixerVoice voice)
    {
        declickLeft += voice.LastLeft;
        declickRight += voice.LastRight;
        voice.LastLeft = 0f;
        voice.LastRight = 0f;
    }

    private void MixSubBlock(int frames)
    {
        var mix = mixBuffer.AsSpan(0, frames * Channels);
        mix.Clear();
        foreach (var voice in voices)
            if (!voice.IsFree) MixVoice(voice, frames, mix);
        float master = masterVolume;
        for (int i = 0; i < mix.Length; i += 2)
        {
            mix[i] = (mix[i] + declickLeft) * master;
            mix[i + 1] = (mix[i + 1] + declickRight) * master;
            declickLeft *= DeclickDecay;
            declickRight *= DeclickDecay;
        }
        if (MathF.Abs(declickLeft) < 1e-9f) declickLeft = 0f;
        if (MathF.Abs(declickRight) < 1e-9f) declickRight = 0f;
        limiter.Process(mix);
        for (int i = 0; i < mix.Length; i++)
        {
            float s = mix[i];
            mix[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    private void MixVoice(MixerVoice voice, int frames, Span<float> mix)
    {
        var source = voice.Source!;
        var clip = source.PlayingClip!;
        int channels = clip.Channels;
        var buffer = voiceBuffer.AsSpan(0, frames * channels);
        int written = Resample(source, clip, buffer, frames);
        ApplyFilters(voice, source, buffer, channels);
        SpatialGains(source, ListenerPosition, out float targetLeft, out float targetRight);
        float level = source.Volume * (source.PlaysOnce ? source.OnceVolume : 1f);
        targetLeft *= level;
        targetRight *= level;
        if (!voice.HasGains)
        {
            voice.GainLeft = targetLeft;
            voice.GainRight = targetRight;
            voice.HasGains = true;
        }
        AddToMix(voice, buffer, channels, frames, targetLeft, targetRight, mix);
        if (written < frames)
        {
            voice.Clear();
            source.PlaybackEnded();
        }
    }

    /// <summary>Reads the clip at the source's pitch with linear interpolation; returns the frames it could fill.</summary>
    private int Resample(AudioSource source, AudioClip clip, Span<float> buffer, int frames)
    {
        var data = clip.Data;
        int length = clip.FrameCount;
        int channels = clip.Channels;
        bool loop = source.PlaysLooped;
        double position = source.Position;
        double rate = source.Pitch;
        int written = 0;
        while (written < frames)
        {
            // Most frames fall between two samples of the clip, away from its end: those take the short way.
            if (!MixesPlainly && position >= 0 && position < length - 1)
            {
                written = channels == 1
                    ? ResampleMonoInside(data, length - 1, buffer, written, frames, ref position, rate)
                    : ResampleStereoInside(data, length - 1, buffer, written, frames, ref position, rate);
                continue;
            }
            if (position >= length)
            {
                if (!loop) break;
                position %= length;
            }
            int i0 = (int)position;
            float fraction = (float)(position - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = loop ? 0 : -1;
            for (int c = 0; c < channels; c++)
            {
                float a = data[i0 * channels + c];
                float b = i1 >= 0 ? data[i1 * channels + c] : 0f;
                buffer[written * channels + c] = a + (b - a) * fraction;
            }
            position += rate;
            written++;
        }
        buffer[(written * channels)..].Clear();
        source.Position = position;
        return written;
    }

    /// <summary>
    /// Frames of a mono clip while the read position stays before <paramref name="last"/>, the clip's last frame:
    /// both neighbours are then inside the clip and no wrap can come, so the general step's checks all pass.
    /// The arithmetic is the general step's, so the samples are the same to the bit.
    /// </summary>
    private static int ResampleMonoInside(float[] data, int last, Span<float> buffer, int written, int frames, ref double position, double rate)
    {
        double at = position;
        while (written < frames && at >= 0 && at < last)
        {
            int i0 = (int)at;
            float fraction = (float)(at - i0);
            float a = data[i0];
            float b = data[i0 + 1];
            buffer[written] = a + (b - a) * fraction;
            at += rate;
            written++;
        }
        position = at;
        return written;
    }

    /// <summary>As <see cref="ResampleMonoInside"/>, for a stereo clip's interleaved frames.</summary>
    private static int ResampleStereoInside(float[] data, int last, Span<float> buffer, int written, int frames, ref double position, double rate)
    {
        double at = position;
        while (written < frames && at >= 0 && at < last)
        {
            int i0 = (int)at;
            float fraction = (float)(at - i0);
            int from = i0 * 2;
            float aLeft = data[from], aRight = data[from + 1];
            float bLeft = data[from + 2], bRight = data[from + 3];
            buffer[written * 2] = aLeft + (bLeft - aLeft) * fraction;
            buffer[written * 2 + 1] = aRight + (bRight - aRight) * fraction;
            at += rate;
            written++;
        }
        position = at;
        return written;
    }

    private static void ApplyFilters(MixerVoice voice, AudioSource source, Span<float> buffer, int channels)
    {
        voice.LowPass.Apply(source.Object.GetComponent<LowPassFilter>(), buffer, channels);
        voice.HighPass.Apply(source.Object.GetComponent<HighPassFilter>(), buffer, channels);
    }

    /// <summary>
    /// Channel gains for the source's place relative to the listener: flat at blend 0; at blend 1 the
    /// level falls as MinDistance / distance between the two distances and the balance follows the
    /// sideways offset.
    /// </summary>
    private static void SpatialGains(AudioSource source, Vector3 listener, out float left, out float right)
    {
        float blend = source.SpatialBlend;
        if (blend <= 0f)
        {
            left = 1f;
            right = 1f;
            return;
        }
        var offset = source.Transform.Position - listener;
        float distance = offset.Length();
        float min = source.MinDistance;
        float max = MathF.Max(source.MaxDistance, min);
        float attenuation = min / Math.Clamp(distance, min, max);
        float pan = Math.Clamp(offset.X / MathF.Max(distance, min), -1f, 1f);
        float positionedLeft = attenuation * (pan > 0f ? 1f - pan : 1f);
        float positionedRight = attenuation * (pan < 0f ? 1f + pan : 1f);
        left = 1f + (positionedLeft - 1f) * blend;
        right = 1f + (positionedRight - 1f) * blend;
    }

    private void AddToMix(MixerVoice voice, Span<float> buffer, int channels, int frames,
        float targetLeft, float targetRight, Span<float> mix)
    {
        float gl = voice.GainLeft, gr = voice.GainRight;
        float stepLeft = (targetLeft - gl) / frames;
        float stepRight = (targetRight - gr) / frames;
        float fade = voice.FadeIn;
        const float fadeStep = 1f / MixerVoice.FadeInFrames;
        float outLeft = 0f, outRight = 0f;
        int i = 0;
        // Only a voice fading back in needs the fade moved each frame; the rest keep it as it is.
        int fading = MixesPlainly ? frames : 0;
        for (; i < frames && (i < fading || fade < 1f); i++)
        {
            gl += stepLeft;
            gr += stepRight;
            if (fade < 1f) fade = MathF.Min(1f, fade + fadeStep);
            float l = channels == 2 ? buffer[i * 2] : buffer[i];
            float r = channels == 2 ? buffer[i * 2 + 1] : l;
            outLeft = l * gl * fade;
            outRight = r * gr * fade;
            mix[i * 2] += outLeft;
            mix[i * 2 + 1] += outRight;
        }
        if (channels == 2)
        {
            for (; i < frames; i++)
            {
                gl += stepLeft;
                gr += stepRight;
                outLeft = buffer[i * 2] * gl * fade;
                outRight = buffer[i * 2 + 1] * gr * fade;
                mix[i * 2] += outLeft;
                mix[i * 2 + 1] += outRight;
            }
        }
        else
        {
            for (; i < frames; i++)
            {
                gl += stepLeft;
                gr += stepRight;
                float sample = buffer[i];
                outLeft = sample * gl * fade;
                outRight = sample * gr * fade;
                mix[i * 2] += outLeft;
                mix[i * 2 + 1] += outRight;
            }
        }
        voice.GainLeft = targetLeft;
        voice.GainRight = targetRight;
        voice.FadeIn = fade;
        voice.LastLeft = outLeft;
        voice.LastRight = outRight;
    }
}

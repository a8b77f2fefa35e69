using Slimeherd.Engine.Core;
namespace Slimeherd.Game.Content;

/// <summary>Oscillators, envelopes and small sums shared by the sound effects and the instruments.</summary>
internal static class SynthMath
{
    public const int SampleRate = 44100;
    public const float TwoPi = MathF.PI * 2f;
    public const float InverseSampleRate = 1f / SampleRate;

    private const int SineTableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    public static int Frames(float seconds) => (int)MathF.Ceiling(seconds * SampleRate);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(float midi) => 440f * ExactMath.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Rises in <paramref name="attack"/> seconds, then falls exponentially with time constant <paramref name="decay"/>.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return ExactMath.Exp(-(t - attack) / decay);
    }

    /// <summary>A smooth bump: sine-shaped rise over <paramref name="rise"/>, cosine-shaped fall to zero at <paramref name="length"/>.</summary>
    public static float Swell(float t, float rise, float length)
    {
        if (t <= 0f || t >= length) return 0f;
        if (t < rise) return ExactMath.Sin(t / rise * MathF.PI * 0.5f);
        float f = (t - rise) / (length - rise);
        return 0.5f + 0.5f * ExactMath.Cos(f * MathF.PI);
    }

    /// <summary>An exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, then held.</summary>
    public static float Glide(float t, float from, float to, float seconds)
    {
        float f = Math.Clamp(t / seconds, 0f, 1f);
        return from * ExactMath.Pow(to / from, f);
    }

    /// <summary>sin(2π·phase) for a phase in [0, 1), from a table: much cheaper than <see cref="MathF.Sin"/> in the synthesis loops.</summary>
    public static float Sine(float phase)
    {
        float x = phase * SineTableSize;
        int i = (int)x;
        float fraction = x - i;
        i &= SineTableSize - 1;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * fraction;
    }

    /// <summary>A cheap tanh-like saturation: gentle near zero, flattening toward ±1.</summary>
    public static float SoftClip(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        return x * (27f + x * x) / (27f + 9f * x * x);
    }

    /// <summary>The per-sample factor of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    public static float DecayFactor(float seconds) => ExactMath.Exp(-1f / (seconds * SampleRate));

    private static float[] MakeSineTable()
    {
        var table = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++) table[i] = ExactMath.Sin(TwoPi * i / SineTableSize);
        return table;
    }

    /// <summary>A band-limited sawtooth step (polyBLEP) for a phase in [0, 1) advancing by <paramref name="increment"/>.</summary>
    public static float Saw(float phase, float increment) => 2f * phase - 1f - PolyBlep(phase, increment);

    /// <summary>A band-limited pulse wave with duty cycle <paramref name="width"/>.</summary>
    public static float Pulse(float phase, float increment, float width)
    {
        float value = phase < width ? 1f : -1f;
        value += PolyBlep(phase, increment);
        float shifted = phase - width;
        if (shifted < 0f) shifted += 1f;
        value -= PolyBlep(shifted, increment);
        return value;
    }

    public static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    /// <summary>Advances a phase in [0, 1) by <paramref name="frequency"/> for one sample.</summary>
    public static float Advance(float phase, float frequency)
    {
        phase += frequency * InverseSampleRate;
        return phase >= 1f ? phase - MathF.Floor(phase) : phase;
    }

    private static float PolyBlep(float phase, float increment)
    {
        if (phase < increment)
        {
            float x = phase / increment;
            return x + x - x * x - 1f;
        }
        if (phase > 1f - increment)
        {
            float x = (phase - 1f) / increment;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a clip never ends on a step.</summary>
    public static void FadeOutEnd(Span<float> samples, float seconds, int channels = 1)
    {
        int frames = samples.Length / channels;
        int fade = Math.Min(frames, Frames(seconds));
        for (int i = 0; i < fade; i++)
        {
            float gain = i / (float)fade;
            int frame = frames - 1 - i;
            for (int c = 0; c < channels; c++) samples[frame * channels + c] *= gain;
        }
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }
}

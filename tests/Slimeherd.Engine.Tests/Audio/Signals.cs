using Slimeherd.Engine.Audio;

namespace Slimeherd.Engine.Tests.Audio;

/// <summary>Test clips and measurements of rendered sound.</summary>
internal static class Signals
{
    public const int Rate = AudioMixer.SampleRate;

    /// <summary>A mono sine clip; a whole number of cycles per second keeps a looped one seamless.</summary>
    public static AudioClip Sine(float frequency, float seconds = 1f, float amplitude = 1f)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / Rate);
        return new AudioClip($"sine {frequency}", samples);
    }

    /// <summary>Renders <paramref name="seconds"/> of the mix as interleaved stereo.</summary>
    public static float[] Render(AudioMixer mixer, float seconds)
    {
        var buffer = new float[(int)(seconds * Rate) * 2];
        mixer.Render(buffer);
        return buffer;
    }

    public static float[] Channel(float[] interleaved, int channel, int skipFrames = 0)
    {
        var one = new float[interleaved.Length / 2 - skipFrames];
        for (int i = 0; i < one.Length; i++) one[i] = interleaved[(i + skipFrames) * 2 + channel];
        return one;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        return Math.Sqrt(sum / samples.Length);
    }

    public static double Decibels(double ratio) => 20 * Math.Log10(ratio);

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Sign changes; a sine of f Hz has 2f of them a second.</summary>
    public static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        int count = 0;
        for (int i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0f) != (samples[i] < 0f)) count++;
        return count;
    }
}

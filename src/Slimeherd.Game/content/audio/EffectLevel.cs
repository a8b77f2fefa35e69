using Slimeherd.Engine.Core;
using System.Runtime.CompilerServices;
namespace Slimeherd.Game.Content;

/// <summary>
/// Sets the effects to matching loudness: the loudest 50 ms of a clip, with the lows weighed down
/// the way the ear hears them, is brought to a level in dB, its peak kept below a ceiling.
/// </summary>
internal static class EffectLevel
{
    public const float PeakCeiling = 0.8f;
    private const float WindowSeconds = 0.05f;
    private const float LowCut = 100f;

    /// <summary>The weighted loudness of the loudest window, in dB (RMS of full scale = 0 dB).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Measure(ReadOnlySpan<float> samples)
    {
        var filter = new SynthFilter();
        filter.SetCutoff(LowCut, 0.707f);
        int window = SynthMath.Frames(WindowSeconds);
        var squares = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            filter.Step(samples[i]);
            squares[i] = filter.High * (double)filter.High;
        }
        double sum = 0, loudest = 0;
        for (int i = 0; i < squares.Length; i++)
        {
            sum += squares[i];
            if (i >= window) sum -= squares[i - window];
            loudest = Math.Max(loudest, sum);
        }
        double rms = Math.Sqrt(loudest / Math.Min(window, Math.Max(1, squares.Length)));
        return rms > 1e-9 ? (float)(20 * ExactMath.Log10(rms)) : -200f;
    }

    /// <summary>Scales <paramref name="samples"/> to <paramref name="loudnessDb"/>, or less if its peak would pass the ceiling.</summary>
    public static void Apply(Span<float> samples, float loudnessDb)
    {
        float measured = Measure(samples);
        if (measured < -150f) return;
        float gain = ExactMath.Pow(10f, (loudnessDb - measured) / 20f);
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        gain = MathF.Min(gain, PeakCeiling / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}

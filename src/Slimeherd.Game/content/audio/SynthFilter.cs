using Slimeherd.Engine.Core;
namespace Slimeherd.Game.Content;

/// <summary>
/// A resonant state-variable filter for synthesis (trapezoidal form), whose cutoff may change on
/// every sample; gives low-pass, band-pass and high-pass outputs of the same input.
/// </summary>
internal struct SynthFilter
{
    private const float SampleRate = SynthMath.SampleRate;
    private float ic1;
    private float ic2;

    private float g;
    private float k = 1.414f;
    private float a1 = 1f;
    private float a2;
    private float a3;

    public SynthFilter()
    {
    }

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    /// <summary>Filters one sample; <paramref name="q"/> of 0.7 is flat, higher values ring.</summary>
    public void Process(float input, float cutoffHz, float q)
    {
        SetCutoff(cutoffHz, q);
        Step(input);
    }

    /// <summary>Sets the cutoff for the following <see cref="Step"/> calls (cheaper than a cutoff per sample).</summary>
    public void SetCutoff(float cutoffHz, float q)
    {
        g = ExactMath.Tan(MathF.PI * Math.Clamp(cutoffHz, 5f, SampleRate * 0.45f) / SampleRate);
        k = 1f / MathF.Max(q, 0.1f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Filters one sample with the cutoff last set.</summary>
    public void Step(float input)
    {
        float v3 = input - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Low = v2;
        Band = v1;
        High = input - k * v1 - v2;
    }

    public float LowPass(float input, float cutoffHz, float q = 0.707f)
    {
        Process(input, cutoffHz, q);
        return Low;
    }

    public float BandPass(float input, float cutoffHz, float q)
    {
        Process(input, cutoffHz, q);
        return Band;
    }

    public float HighPass(float input, float cutoffHz, float q = 0.707f)
    {
        Process(input, cutoffHz, q);
        return High;
    }
}

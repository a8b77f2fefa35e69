using Slimeherd.Engine.Core;
namespace Slimeherd.Engine.Audio;

/// <summary>
/// A two-pole state-variable filter in its trapezoidal (zero-delay feedback) form, one channel.
/// Unlike a direct-form biquad it stays stable and free of zipper noise while its coefficients
/// change from sample to sample, which is what lets a cutoff sweep every frame.
/// </summary>
internal struct StateVariableFilter
{
    private float ic1;
    private float ic2;

    public void Reset()
    {
        ic1 = 0f;
        ic2 = 0f;
    }

    /// <summary>The prewarped cutoff coefficient for <paramref name="cutoffHz"/>.</summary>
    public static float CutoffCoefficient(float cutoffHz)
    {
        float limited = Math.Clamp(cutoffHz, 1f, AudioMixer.SampleRate * 0.48f);
        return ExactMath.Tan(MathF.PI * limited / AudioMixer.SampleRate);
    }

    /// <summary>The damping coefficient for a Q.</summary>
    public static float Damping(float q) => 1f / q;

    /// <summary>
    /// Filters every <paramref name="stride"/>-th sample of <paramref name="data"/> starting at
    /// <paramref name="offset"/>, gliding the coefficients linearly from (g0, k0) to (g1, k1).
    /// </summary>
    public void Process(Span<float> data, int offset, int stride, float g0, float g1, float k0, float k1, bool highPass)
    {
        int count = (data.Length - offset + stride - 1) / stride;
        if (count <= 0) return;
        float dg = (g1 - g0) / count;
        float dk = (k1 - k0) / count;
        float g = g0, k = k0;
        float s1 = ic1, s2 = ic2;
        for (int i = offset; i < data.Length; i += stride)
        {
            g += dg;
            k += dk;
            float a1 = 1f / (1f + g * (g + k));
            float a2 = g * a1;
            float a3 = g * a2;
            float input = data[i];
            float v3 = input - s2;
            float v1 = a1 * s1 + a2 * v3;
            float v2 = s2 + a2 * s1 + a3 * v3;
            s1 = 2f * v1 - s1;
            s2 = 2f * v2 - s2;
            data[i] = highPass ? input - k * v1 - v2 : v2;
        }
        // Tails decaying into denormal numbers would slow the mixer down.
        ic1 = MathF.Abs(s1) < 1e-18f ? 0f : s1;
        ic2 = MathF.Abs(s2) < 1e-18f ? 0f : s2;
    }
}

using Slimeherd.Engine.Core;
namespace Slimeherd.Engine.Audio;

/// <summary>
/// A brick-wall limiter for the master bus: stereo-linked, with a short look-ahead, so no output
/// sample ever goes past the threshold and loud bursts are turned down smoothly instead of clipped.
/// The gain a sample needs is held over the look-ahead window and then averaged over the same
/// window; every averaged value is at most what the delayed sample needs, so the guarantee holds.
/// </summary>
internal sealed class PeakLimiter
{
    public const int LookaheadFrames = 64;
    private const int Mask = LookaheadFrames - 1;
    private const float ReleaseSeconds = 0.25f;

    private readonly float[] delayLeft = new float[LookaheadFrames];
    private readonly float[] delayRight = new float[LookaheadFrames];
    private readonly float[] needed = new float[LookaheadFrames];
    private readonly float[] smoothed = new float[LookaheadFrames];
    private readonly float release = 1f - ExactMath.Exp(-1f / (ReleaseSeconds * AudioMixer.SampleRate));
    private double smoothedSum = LookaheadFrames;
    private float holdMin = 1f;
    private int holdAge;
    private float gain = 1f;
    private int index;

    public PeakLimiter()
    {
        Array.Fill(needed, 1f);
        Array.Fill(smoothed, 1f);
    }

    /// <summary>The highest level that leaves the limiter (0.944 is −0.5 dBFS).</summary>
    public float Threshold { get; set; } = 0.944f;

    /// <summary>The gain applied to the last sample: 1 when the limiter is idle.</summary>
    public float CurrentGain { get; private set; } = 1f;

    /// <summary>Limits interleaved stereo in place; the output lags the input by the look-ahead.</summary>
    public void Process(Span<float> interleaved)
    {
        float threshold = Threshold;
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            float left = interleaved[i];
            float right = interleaved[i + 1];
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            float need = peak > threshold ? threshold / peak : 1f;
            needed[index] = need;
            float held = HoldMinimum(need);
            gain = held < gain ? held : gain + (held - gain) * release;
            smoothedSum += gain - smoothed[index];
            smoothed[index] = gain;
            delayLeft[index] = left;
            delayRight[index] = right;
            index = (index + 1) & Mask;
            if (index == 0) smoothedSum = SumOfSmoothed();
            float applied = (float)(smoothedSum / LookaheadFrames);
            // The oldest slot holds the sample from LookaheadFrames - 1 frames ago.
            interleaved[i] = delayLeft[index] * applied;
            interleaved[i + 1] = delayRight[index] * applied;
            CurrentGain = applied;
        }
    }

    /// <summary>The smallest gain needed over the window, kept up to date at constant cost per sample most of the time.</summary>
    private float HoldMinimum(float need)
    {
        if (need <= holdMin)
        {
            holdMin = need;
            holdAge = 0;
            return holdMin;
        }
        if (++holdAge < LookaheadFrames) return holdMin;
        holdMin = 1f;
        holdAge = 0;
        for (int age = 0; age < LookaheadFrames; age++)
        {
            float v = needed[(index - age) & Mask];
            if (v < holdMin)
            {
                holdMin = v;
                holdAge = age;
            }
        }
        return holdMin;
    }

    private double SumOfSmoothed()
    {
        double sum = 0;
        foreach (float v in smoothed) sum += v;
        return sum;
    }
}

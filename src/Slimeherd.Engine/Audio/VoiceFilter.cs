namespace Slimeherd.Engine.Audio;

/// <summary>
/// One filter of a voice's chain (the low pass or the high pass): the running state of both channels and
/// the coefficients of the last block, which the next block glides from.
/// </summary>
internal sealed class VoiceFilter
{
    private readonly bool highPass;
    private StateVariableFilter left;
    private StateVariableFilter right;

    /// <summary>NaN while the filter is not in use: the next use starts from its own coefficients.</summary>
    private float lastG = float.NaN;
    private float lastK;

    public VoiceFilter(bool highPass) => this.highPass = highPass;

    public void Reset()
    {
        left.Reset();
        right.Reset();
        lastG = float.NaN;
    }

    /// <summary>Filters <paramref name="buffer"/> through <paramref name="filter"/>, or forgets its state when the filter is missing or off.</summary>
    public void Apply(AudioFilter? filter, Span<float> buffer, int channels)
    {
        if (filter == null || !filter.IsActive)
        {
            if (!float.IsNaN(lastG)) Reset();
            return;
        }
        float g = StateVariableFilter.CutoffCoefficient(filter.CutoffFrequency);
        float k = StateVariableFilter.Damping(filter.Resonance);
        if (float.IsNaN(lastG))
        {
            lastG = g;
            lastK = k;
        }
        left.Process(buffer, 0, channels, lastG, g, lastK, k, highPass);
        if (channels == 2) right.Process(buffer, 1, 2, lastG, g, lastK, k, highPass);
        lastG = g;
        lastK = k;
    }
}

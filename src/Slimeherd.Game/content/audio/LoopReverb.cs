using System.Runtime.CompilerServices;
namespace Slimeherd.Game.Content;

/// <summary>
/// A small room for a looping send: parallel damped combs, then a different chain of all-passes
/// for each channel, which spreads the one tail into two. The end of the loop is run through
/// first, unheard, so the tail of the end rings on into the start.
/// </summary>
internal sealed class LoopReverb
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356 };
    private static readonly int[] LeftAllPasses = { 556, 441 };
    private static readonly int[] RightAllPasses = { 579, 464 };
    private const float Feedback = 0.8f;
    private const float Damping = 0.3f;
    private const float AllPassFeedback = 0.5f;
    private const float InputGain = 0.12f;

    /// <summary>Long enough for the room to have died away by 60 dB.</summary>
    private const float PrerollSeconds = 2.5f;

    public void AddTo(ReadOnlySpan<float> send, float[] left, float[] right, float level)
    {
        int preroll = Math.Min(send.Length, SynthMath.Frames(PrerollSeconds));
        // The send as the room hears it: the end of the loop, then the whole loop.
        var input = new float[preroll + send.Length];
        for (int i = 0; i < preroll; i++) input[i] = send[send.Length - preroll + i] * InputGain;
        for (int i = 0; i < send.Length; i++) input[preroll + i] = send[i] * InputGain;
        var room = Combs(input);
        AddChannel(room, LeftAllPasses, preroll, left, level);
        AddChannel(room, RightAllPasses, preroll, right, level);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void AddChannel(float[] room, int[] allPasses, int preroll, float[] channel, float level)
    {
        var wet = (float[])room.Clone();
        foreach (int length in allPasses) AllPass(wet, length);
        for (int i = 0; i < channel.Length; i++) channel[i] += wet[preroll + i] * level;
    }

    /// <summary>The four damped combs side by side in one pass, so their feedback loops run in parallel on the processor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Combs(float[] input)
    {
        var output = new float[input.Length];
        var a = new Comb(CombLengths[0]);
        var b = new Comb(CombLengths[1]);
        var c = new Comb(CombLengths[2]);
        var d = new Comb(CombLengths[3]);
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i];
            output[i] = a.Step(x) + b.Step(x) + c.Step(x) + d.Step(x);
        }
        return output;
    }

    private struct Comb
    {
        private readonly float[] line;
        private float low;
        private int at;

        public Comb(int length)
        {
            line = new float[length];
            low = 0f;
            at = 0;
        }

        public float Step(float input)
        {
            float delayed = line[at];
            low = delayed * (1f - Damping) + low * Damping;
            line[at] = input + low * Feedback;
            if (++at == line.Length) at = 0;
            return delayed;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void AllPass(float[] signal, int length)
    {
        var line = new float[length];
        int at = 0;
        for (int i = 0; i < signal.Length; i++)
        {
            float delayed = line[at];
            float x = signal[i];
            line[at] = x + delayed * AllPassFeedback;
            signal[i] = delayed - x;
            if (++at == length) at = 0;
        }
    }
}

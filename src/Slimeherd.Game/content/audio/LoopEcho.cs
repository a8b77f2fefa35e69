using System.Runtime.CompilerServices;
namespace Slimeherd.Game.Content;

/// <summary>
/// A ping-pong echo for a looping send: repeats bounce left, right, left, each a little darker.
/// Like the reverb it first runs, unheard, over the end of the loop, so the repeats of the end
/// carry on into the start.
/// </summary>
internal sealed class LoopEcho
{
    private const float Feedback = 0.42f;
    private const float Darkening = 0.35f;
    private readonly int delayFrames;

    public LoopEcho(int delayFrames) => this.delayFrames = Math.Max(1, delayFrames);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public void AddTo(ReadOnlySpan<float> send, float[] leftOut, float[] rightOut, float level)
    {
        var left = new float[delayFrames];
        var right = new float[delayFrames];
        float dark = 0f;
        int at = 0;
        // Twelve repeats fall below −60 dB at this feedback.
        int preroll = Math.Min(send.Length, delayFrames * 2 * 12);
        for (int pass = 0; pass < 2; pass++)
        {
            int first = pass == 0 ? send.Length - preroll : 0;
            for (int i = first; i < send.Length; i++)
            {
                float outLeft = left[at];
                float outRight = right[at];
                dark = outRight * (1f - Darkening) + dark * Darkening;
                left[at] = send[i] + dark * Feedback;
                right[at] = outLeft;
                if (++at == delayFrames) at = 0;
                if (pass == 1)
                {
                    leftOut[i] += outLeft * level;
                    rightOut[i] += outRight * level;
                }
            }
        }
    }
}

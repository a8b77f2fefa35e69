using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Input;

/// <summary>Plays recorded frames back one per frame; after the last one, nothing is pressed.</summary>
public sealed class InputReplay(IReadOnlyList<InputFrame> frames) : IInputSource
{
    private int next;

    public bool Finished => next >= frames.Count;

    public void Poll(InputState state, ScreenInfo screen)
    {
        if (next < frames.Count)
        {
            state.Current.CopyFrom(frames[next++]);
            return;
        }
        state.Current.ClearEvents();
    }
}

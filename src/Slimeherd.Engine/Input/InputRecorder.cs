using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Input;

/// <summary>Passes another source's input through and keeps a copy of every frame, for replays.</summary>
public sealed class InputRecorder(IInputSource inner) : IInputSource
{
    private readonly List<InputFrame> frames = new();

    public IReadOnlyList<InputFrame> Frames => frames;

    public void Poll(InputState state, ScreenInfo screen)
    {
        inner.Poll(state, screen);
        var copy = new InputFrame();
        ScriptedInput.Copy(state.Current, copy);
        frames.Add(copy);
    }
}

using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Input;

/// <summary>Keeps a copy of every tick's input record of a runtime, for replays in tests.</summary>
public sealed class InputRecorder
{
    private readonly List<InputFrame> frames = new();

    /// <summary>Starts recording what reaches <paramref name="runtime"/> from its next tick on.</summary>
    public InputRecorder(Runtime runtime) => runtime.InputRecorded += Record;

    public IReadOnlyList<InputFrame> Frames => frames;

    private void Record(InputFrame frame)
    {
        var copy = new InputFrame();
        copy.CopyFrom(frame);
        frames.Add(copy);
    }
}

using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Input;

/// <summary>Where input comes from: the desktop's devices, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with this frame's input.</summary>
    void Poll(InputState state, ScreenInfo screen);
}

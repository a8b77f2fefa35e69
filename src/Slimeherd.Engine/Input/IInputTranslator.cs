using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Input;

/// <summary>
/// Turns a tick's recorded input into what the game acts on (a pad steering the pointer, say). It runs
/// after the record is taken, inside the simulation, so a replay goes through it the same way.
/// </summary>
public interface IInputTranslator
{
    void Translate(InputState state, ScreenInfo screen);
}

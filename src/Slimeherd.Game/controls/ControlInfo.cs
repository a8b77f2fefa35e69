using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// One action of the game: its name in the options, when it is heard, its keys and pad button out of the box,
/// and whether a pad button may be bound to it at all (steering and the menus' directions are the stick and the d-pad).
/// </summary>
public sealed record ControlInfo(ControlAction Action, string Label, ControlContext Context, Key[] DefaultKeys, PadButton DefaultPad, bool TakesPad = true);

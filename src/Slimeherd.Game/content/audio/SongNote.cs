namespace Slimeherd.Game.Content;

/// <summary>A note of a song: the step it starts on, how many steps it is held, its MIDI number and velocity.</summary>
internal readonly record struct SongNote(int Step, int Steps, int Midi, float Velocity);

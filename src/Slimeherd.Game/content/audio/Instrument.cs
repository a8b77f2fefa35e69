namespace Slimeherd.Game.Content;

/// <summary>A sound the sequencer plays notes with, and how long it rings on after a note is let go.</summary>
internal sealed record Instrument(string Name, float TailSeconds, NoteSynth Synth);

namespace Slimeherd.Game.Content;

/// <summary>Renders one note into a mono buffer: the frequency, how long the note is held, and its velocity (0 to 1).</summary>
internal delegate void NoteSynth(Span<float> output, float frequency, float holdSeconds, float velocity);

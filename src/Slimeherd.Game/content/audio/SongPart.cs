namespace Slimeherd.Game.Content;

/// <summary>One instrument's line in a song: its notes, level, place in the stereo field and effect sends.</summary>
internal sealed class SongPart
{
    private readonly int stepsPerBar;

    public SongPart(Instrument instrument, int stepsPerBar, float gain, float pan, float reverb, float echo)
    {
        Instrument = instrument;
        this.stepsPerBar = stepsPerBar;
        Gain = gain;
        Pan = pan;
        Reverb = reverb;
        Echo = echo;
    }

    public Instrument Instrument { get; }

    public float Gain { get; }

    /// <summary>−1 (left) to 1 (right).</summary>
    public float Pan { get; }

    public float Reverb { get; }

    public float Echo { get; }

    public List<SongNote> Notes { get; } = new();

    /// <summary>Places a pattern starting at bar <paramref name="bar"/> (counted from 0).</summary>
    public SongPart At(int bar, string pattern)
    {
        foreach (var note in NotePattern.Parse(pattern))
            Notes.Add(note with { Step = note.Step + bar * stepsPerBar });
        return this;
    }

    /// <summary>Places a pattern at every bar from <paramref name="firstBar"/> up to (not including) <paramref name="endBar"/>.</summary>
    public SongPart Each(int firstBar, int endBar, string pattern, int everyBars = 1)
    {
        for (int bar = firstBar; bar < endBar; bar += everyBars) At(bar, pattern);
        return this;
    }
}

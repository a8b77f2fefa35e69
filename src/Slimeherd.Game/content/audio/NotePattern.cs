namespace Slimeherd.Game.Content;

/// <summary>
/// Reads the step patterns the music is written in. Each token is one step: a note ("C4", "F#3",
/// "Bb2"), several notes at once joined by "+" ("C4+E4+G4"), "x" for a hit of an unpitched
/// instrument, "." for a rest, "-" to hold the notes of the step before. A trailing "!" accents a
/// note, a trailing "," softens it. "|" marks bars and is skipped.
/// </summary>
internal static class NotePattern
{
    public const float NormalVelocity = 0.8f;
    public const float AccentVelocity = 1f;
    public const float SoftVelocity = 0.5f;

    /// <summary>The MIDI note number unpitched hits are given (middle C).</summary>
    public const int HitNote = 60;

    /// <summary>The notes of <paramref name="pattern"/>, their steps counted from 0.</summary>
    public static List<SongNote> Parse(string pattern)
    {
        var notes = new List<SongNote>();
        var sounding = new List<int>();
        int step = 0;
        foreach (var token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                foreach (int index in sounding) notes[index] = notes[index] with { Steps = notes[index].Steps + 1 };
            }
            else
            {
                sounding.Clear();
                if (token != ".") AddStep(token, step, notes, sounding);
            }
            step++;
        }
        return notes;
    }

    private static void AddStep(string token, int step, List<SongNote> notes, List<int> sounding)
    {
        float velocity = NormalVelocity;
        if (token.EndsWith('!')) velocity = AccentVelocity;
        if (token.EndsWith(',')) velocity = SoftVelocity;
        string body = token.TrimEnd('!', ',');
        foreach (var name in body.Split('+'))
        {
            int midi = name == "x" ? HitNote : NoteNumber(name);
            sounding.Add(notes.Count);
            notes.Add(new SongNote(step, 1, midi, velocity));
        }
    }

    /// <summary>The MIDI number of a note name such as "A4" (69), "C#5" or "Eb3".</summary>
    public static int NoteNumber(string name)
    {
        if (name.Length < 2) throw new FormatException($"'{name}' is not a note");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note"),
        };
        int at = 1;
        if (name[at] == '#') { semitone++; at++; }
        else if (name[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(name.AsSpan(at), out int octave)) throw new FormatException($"'{name}' has no octave");
        return (octave + 1) * 12 + semitone;
    }
}

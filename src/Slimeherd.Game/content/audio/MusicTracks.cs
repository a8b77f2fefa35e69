/*
 * Composes the two loops as data: each method builds a Song, adds parts to it and writes their
 * notes as step patterns, and no sound is made until Song.Render runs. SoundBank passes both
 * methods as delegates and calls them on worker tasks, which works because each call builds its
 * own Song and shares no state. A pattern that fails to parse throws here, and SoundBank turns
 * that into a silent clip and a logged problem.
 */
namespace Slimeherd.Game.Content;

/// <summary>
/// The game's two music loops. The menu track is calm and bouncy (C major, 105 beats per minute,
/// 8 bars): mallets over a soft pad, a round bass and a shaker. The arena track drives (A minor,
/// 126 beats per minute, 16 bars): four-on-the-floor drums, a pumping bass and a chip arpeggio,
/// with a bell hook over its second half.
/// </summary>
internal static class MusicTracks
{
    public static Song Menu()
    {
        // 105 beats per minute gives 44100 × 60 / 105 / 4 = 6300 frames per step; a tempo that
        // gives a fraction makes the constructor throw. TargetRms rescales the finished mix, so
        // the part gains below set balance, not overall loudness.
        var song = new Song("menu music", 105, 8) { ReverbLevel = 0.35f, EchoLevel = 0.3f, TargetRms = 0.1f };
        string[] chords = { "C4+E4+G4", "B3+D4+G4", "A3+C4+E4", "A3+C4+F4", "C4+E4+G4", "B3+D4+G4", "A3+C4+F4", "B3+D4+G4" };
        // Read by the same bar index as the chords, so both arrays need an entry for each of the 8
        // bars. The bass supplies the root where a chord is inverted: bar 3 has F under A3+C4+F4.
        string[] roots = { "C", "G", "A", "F", "C", "G", "F", "G" };
        var pad = song.Part(Instruments.Pad, 0.22f, reverb: 0.8f);
        var bass = song.Part(Instruments.Bass, 0.55f);
        for (int bar = 0; bar < 8; bar++)
        {
            // One strike and 15 holds make a 16-step note. A hold cannot reach back into an
            // earlier At call, so the pad is struck again in each bar.
            pad.At(bar, $"{chords[bar]} - - - - - - - - - - - - - - -");
            string r = roots[bar];
            bass.At(bar, $"{r}2 - . {r}3, . . {r}2 - . . {r}2, . {r}3 - . .");
        }
        // Bar lengths are not checked: a 17th token would land on the first step of the next bar.
        song.Part(Instruments.Marimba, 0.5f, pan: 0.15f, reverb: 0.5f, echo: 0.35f)
            .At(0, "E5 . G5 . C6 . G5 . A5 . G5 . E5 . . .")
            .At(1, "D5 . G5 . B5 . . . A5 . G5 . D5 . . .")
            .At(2, "C5 . E5 . A5 . . . G5 . E5 . C5 . D5 .")
            .At(3, "E5 . F5 . A5 . C6 . A5 . . . G5 . . .")
            .At(4, "E5 . G5 . C6 . G5 . E6 . D6 . C6 . . .")
            .At(5, "B5 . . . D6 . B5 . G5 . . . A5 . B5 .")
            .At(6, "C6 . A5 . F5 . A5 . C6 . . . D6 . C6 .")
            .At(7, "B5 . . . G5 . . . D5 . E5 . F5 . G5 .");
        song.Part(Instruments.Marimba, 0.22f, pan: -0.35f, reverb: 0.6f)
            .At(4, "C4, . . . G4, . . . . . . . E4, . . .")
            .At(5, "G3, . . . D4, . . . . . . . B3, . . .")
            .At(6, "F3, . . . C4, . . . . . . . A3, . . .")
            .At(7, "G3, . . . D4, . . . . . . . B3, . . .");
        song.Part(Instruments.Kick, 0.5f).Each(0, 8, "x . . . . . . . x . . x, . . . .");
        song.Part(Instruments.Rim, 0.35f, pan: 0.25f, reverb: 0.3f).Each(0, 8, ". . . . x . . . . . . . x . . x,");
        song.Part(Instruments.Shaker, 0.3f, pan: -0.3f).Each(0, 8, ". . x . . . x . . . x . . . x x,");
        return song;
    }

    public static Song Arena()
    {
        var song = new Song("arena music", 126, 16) { ReverbLevel = 0.25f, EchoLevel = 0.3f, TargetRms = 0.1f };
        string[][] chords =
        {
            new[] { "A3", "C4", "E4" }, new[] { "F3", "A3", "C4" }, new[] { "C4", "E4", "G4" }, new[] { "G3", "B3", "D4" },
            new[] { "A3", "C4", "E4" }, new[] { "F3", "A3", "C4" }, new[] { "D4", "F4", "A4" }, new[] { "E4", "G#4", "B4" },
        };
        string[] roots = { "A", "F", "C", "G", "A", "F", "D", "E" };
        var pad = song.Part(Instruments.Pad, 0.14f, reverb: 0.7f);
        var bass = song.Part(Instruments.Bass, 0.6f);
        var arp = song.Part(Instruments.Chip, 0.2f, pan: -0.2f, echo: 0.5f);
        for (int bar = 0; bar < 16; bar++)
        {
            // The 8 chords play twice over 16 bars: bar 13 takes entry 5, the second F.
            var c = chords[bar % 8];
            string r = roots[bar % 8];
            pad.At(bar, $"{c[0]}+{c[1]}+{c[2]} - - - - - - - - - - - - - - -");
            bass.At(bar, $"{r}2! . {r}3, . {r}2 . {r}3, . {r}2 . {r}3, . {r}2 . {r}3 {r}2,");
            string up = Octave(c[0], 1);
            arp.At(bar, $"{c[0]} {c[1]} {c[2]} {up} {c[2]} {c[1]} {c[0]} {c[1]} {c[2]} {up} {c[2]} {c[1]} {c[0]}, {c[1]}, {c[2]}, {c[1]},");
        }
        song.Part(Instruments.Bell, 0.3f, pan: 0.2f, reverb: 0.5f, echo: 0.4f)
            .At(8, "A5 - . C6 . E6 - . D6 . C6 . A5 - - .")
            .At(9, "F5 - . A5 . C6 - . A5 . G5 . F5 - - .")
            .At(10, "G5 - . C6 . E6 - . D6 . C6 . G5 - - .")
            .At(11, "D6 - . B5 . G5 - . A5 . B5 . D6 - - .")
            .At(12, "E6 - . D6 . C6 - . B5 . A5 . C6 - - .")
            .At(13, "A5 - . C6 . F6 - . E6 . C6 . A5 - - .")
            .At(14, "F5 - . A5 . D6 - . C6 . A5 . F5 - . .")
            .At(15, "E5 - . G#5 . B5 - . E6 . D6 . B5 . G#5 .");
        song.Part(Instruments.Kick, 0.62f).Each(0, 16, "x! . . . x . . . x! . . . x . . .");
        // At adds to the notes from Each and replaces none, so bar 7 keeps its hits on steps 4 and
        // 12 and gains soft ones on 14 and 15.
        song.Part(Instruments.Snare, 0.42f, reverb: 0.35f).Each(0, 16, ". . . . x . . . . . . . x . . .")
            .At(7, ". . . . . . . . . . . . . . x, x,").At(15, ". . . . . . . . . . . . . x, x, x");
        song.Part(Instruments.ClosedHat, 0.16f, pan: 0.3f).Each(0, 16, "x, . x x, x, . x x, x, . x x, x, . x x,");
        // Stepping by 4 from bar 3 gives bars 3, 7, 11 and 15.
        song.Part(Instruments.OpenHat, 0.12f, pan: 0.3f).Each(3, 16, ". . . . . . . . . . . . . . x .", 4);
        return song;
    }

    /// <summary>The same note name <paramref name="octaves"/> octaves higher ("A3" → "A4").</summary>
    private static string Octave(string note, int octaves)
    {
        // The last character must be the octave digit, with no accent or softening mark after it;
        // a sharp stays in the front part, so "G#4" becomes "G#5".
        int split = note.Length - 1;
        return note[..split] + (note[split] - '0' + octaves);
    }
}

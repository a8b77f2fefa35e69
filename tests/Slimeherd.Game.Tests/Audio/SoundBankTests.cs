/*
 * Checks the sound bank's clips by measuring their samples, on a headless host or, for the failure
 * case, with recipes handed straight to the bank. The tests read effects and music by slot and put
 * the raw samples through small helpers for peak, step between frames and share of energy. The
 * limits describe the sound and are not reference recordings, so a recipe may change while it
 * stays inside them.
 */
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Audio;

public class SoundBankTests
{
    [Fact]
    public void The_bank_holds_27_distinct_named_effects()
    {
        using var host = new HeadlessHost();
        var bank = SoundBank.For(host.Runtime);

        Assert.Equal(SoundBank.EffectSlotCount, bank.Effects.Count);
        // A recipe that fails still fills its slot with a silent clip, so the count above cannot
        // show a failure; the problem list can.
        Assert.Empty(bank.Problems);
        Assert.Equal(bank.Effects.Count, bank.Effects.Select(c => c.Name).Distinct().Count());
        Assert.All(bank.Effects, clip =>
        {
            Assert.Equal(1, clip.Channels);
            Assert.InRange(clip.Length, 0.05f, 1.5f);
            Assert.InRange(Peak(clip.Samples), 0.05f, EffectLevel.PeakCeiling + 0.001f);
            Assert.Equal(0f, clip.Samples[^1]);
        });
        // Length and rounded peak stand in for the whole waveform, so two slots that make the same
        // sound under different names are caught.
        var fingerprints = bank.Effects.Select(c => (c.FrameCount, MathF.Round(Peak(c.Samples), 3))).Distinct();
        Assert.Equal(bank.Effects.Count, fingerprints.Count());
    }

    /// <summary>
    /// The frames are bars times 4 beats times frames per beat: at 44100 frames a second, 60 / 105
    /// of a second is 25200 frames, so 8 bars come to 806400.
    /// </summary>
    [Theory]
    [InlineData(SoundBank.MenuTrack, 8 * 4 * 25200)] // 8 bars at 105 beats a minute
    [InlineData(SoundBank.ArenaTrack, 16 * 4 * 21000)] // 16 bars at 126 beats a minute
    public void Music_tracks_are_stereo_loops_of_whole_bars(int track, int frames)
    {
        using var host = new HeadlessHost();
        var clip = SoundBank.For(host.Runtime).Music[track];

        Assert.Equal(2, clip.Channels);
        Assert.Equal(frames, clip.FrameCount);
        Assert.InRange(Peak(clip.Samples), 0.2f, 0.95f);
        // The loop joins without a click if the jump from end to start is no larger than one that
        // already occurs inside the music.
        Assert.True(SeamStep(clip.Samples) <= LargestStep(clip.Samples, 2, clip.Samples.Length));
    }

    [Fact]
    public void Notes_and_echoes_ringing_past_the_end_of_a_loop_carry_on_at_its_start()
    {
        // One bar with a single note in the last of 16 steps: nothing sounds before it, so sound
        // at the start can only have wrapped round from the end.
        var song = new Song("test", 105, 1) { ReverbLevel = 0.5f, EchoLevel = 0.5f };
        song.Part(Instruments.Pad, 1f, reverb: 0.5f, echo: 0.5f).At(0, ". . . . . . . . . . . . . . . C4");
        var loop = song.Render();

        var start = loop.AsSpan(0, 4000);
        Assert.True(Peak(start) > 0.05f, "the last note's tail is heard at the start");
        Assert.True(SeamStep(loop) <= 2 * LargestStep(loop, 2, 4000), $"seam {SeamStep(loop)}");
    }

    /// <summary>The jump from the last frame of a stereo loop back to its first.</summary>
    private static float SeamStep(ReadOnlySpan<float> s) => MathF.Max(MathF.Abs(s[0] - s[^2]), MathF.Abs(s[1] - s[^1]));

    /// <summary>
    /// Channels alternate in the span, so the sample two back is the same channel one frame
    /// earlier; from must be at least 2 and to is exclusive.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> s, int from, int to)
    {
        float largest = 0f;
        for (int i = from; i < to; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 2]));
        return largest;
    }

    /// <summary>
    /// A laptop's small speakers play next to nothing below about 300 Hz. The deep effects keep their low
    /// body but carry overtones and an attack above it, so they are heard there too. (Before: thump 0.2 %
    /// and rumble 0.7 % of their energy above 300 Hz.)
    /// </summary>
    [Theory]
    [InlineData(5, "thump")]
    [InlineData(8, "rumble")]
    public void The_deep_effects_are_heard_on_small_speakers_and_keep_their_low_body(int slot, string name)
    {
        using var host = new HeadlessHost();
        var clip = SoundBank.For(host.Runtime).Effects[slot];
        Assert.Equal(name, clip.Name);
        double above = Share(clip.Samples, 300f, high: true);
        double below = Share(clip.Samples, 150f, high: false);
        Assert.True(above >= 0.04, $"{name}: {above:P1} of its energy lies above 300 Hz");
        Assert.True(below >= 0.5, $"{name}: {below:P1} of its energy lies below 150 Hz, its low body");
    }

    /// <summary>The part of the energy that a fourth-order high-pass (or low-pass) at <paramref name="cutoff"/> lets through.</summary>
    private static double Share(ReadOnlySpan<float> samples, float cutoff, bool high)
    {
        // Each filter keeps its own state, and the second takes the first one's output, which
        // makes the slope steeper.
        var first = new SynthFilter();
        var second = new SynthFilter();
        first.SetCutoff(cutoff, 0.707f);
        second.SetCutoff(cutoff, 0.707f);
        double passed = 0, all = 0;
        foreach (float sample in samples)
        {
            first.Step(sample);
            second.Step(high ? first.High : first.Low);
            float y = high ? second.High : second.Low;
            passed += y * (double)y;
            all += sample * (double)sample;
        }
        // A silent clip gives 0 / 0, which is NaN and fails both comparisons in the caller.
        return passed / all;
    }

    [Fact]
    public void A_sound_that_cannot_be_made_is_reported_and_left_silent()
    {
        // The lambdas throw only when they are run, so the failures happen inside Create and not
        // while the arrays are built.
        var recipes = new[]
        {
            new EffectRecipe("fine", () => Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f)).ToArray(), -16f),
            new EffectRecipe("broken", () => throw new InvalidOperationException("no such sound"), -16f),
        };
        var bank = SoundBank.Create(recipes, new Func<Song>[] { () => throw new FormatException("bad note") });

        Assert.Equal(2, bank.Problems.Count);
        Assert.Contains(bank.Problems, p => p.Contains("'broken' (slot 1)") && p.Contains("no such sound"));
        Assert.Contains(bank.Problems, p => p.Contains("music track 0") && p.Contains("bad note"));
        Assert.True(Peak(bank.Effects[0].Samples) > 0.1f);
        // A failed effect keeps its slot and name, so the slot numbers of other effects do not
        // shift.
        Assert.Equal("broken", bank.Effects[1].Name);
        Assert.Equal(0f, Peak(bank.Effects[1].Samples));
        Assert.Equal(0f, Peak(bank.Music[0].Samples));
    }

    /// <summary>
    /// Largest distance from zero, 0 for an empty span; a NaN sample makes the result NaN, which
    /// fails the range checks.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}

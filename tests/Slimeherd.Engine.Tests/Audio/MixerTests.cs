/*
 * Renders sound from a headless host's mixer block by block and measures the samples, so no audio
 * device is needed. The tests share one pattern: Source makes an object with a looping or one-shot
 * clip, the test adjusts it and calls Play, and Render moves the playback on by as many frames as
 * the buffer holds. The helpers imported from Signals make the sine clips and measure level, peak
 * and zero crossings. Buffers are interleaved stereo, so a buffer's length is twice its number of
 * frames.
 */
using System.Numerics;
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;
using static Slimeherd.Engine.Tests.Audio.Signals;

namespace Slimeherd.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Returns the source without starting it, so a test can still set pitch, position or filters
    /// before Play.
    /// </summary>
    private static AudioSource Source(HeadlessHost host, AudioClip clip, float volume = 0.25f, bool loop = true, string name = "source")
    {
        var source = host.Runtime.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    [Theory]
    [InlineData("low", 5000f, 1000f, -1.0, 1.0)]
    [InlineData("low", 5000f, 15000f, -100.0, -12.0)]
    [InlineData("high", 400f, 100f, -100.0, -12.0)]
    [InlineData("high", 400f, 2000f, -1.0, 1.0)]
    public void Filters_let_through_or_cut_a_tone_as_their_cutoff_says(string kind, float cutoff, float tone, double minDb, double maxDb)
    {
        using var host = new HeadlessHost();
        var source = Source(host, Sine(tone));
        AudioFilter filter = kind == "low" ? source.Object.AddComponent<LowPassFilter>() : source.Object.AddComponent<HighPassFilter>();
        filter.CutoffFrequency = cutoff;
        source.Play();

        var output = Render(host.Runtime.Audio, 0.5f);

        // A sine of amplitude 0.25 has an RMS of 0.25 / √2, so the gain is 1, or 0 dB, when the
        // filter changes nothing; -12 dB is about a quarter of the amplitude. The first tenth of a
        // second is left out, so the filter's start does not count.
        double gain = Rms(Channel(output, 0, skipFrames: Rate / 10)) / (0.25 / Math.Sqrt(2));
        Assert.InRange(Decibels(gain), minDb, maxDb);
    }

    [Fact]
    public void A_cutoff_moved_every_frame_sweeps_without_clicks()
    {
        using var host = new HeadlessHost();
        var source = Source(host, Sine(1000f), volume: 0.5f);
        var lowpass = source.Object.AddComponent<LowPassFilter>();
        lowpass.CutoffFrequency = 22000f;
        source.Play();
        var frame = new float[735 * 2];
        float largestStep = 0f;
        float previous = 0f;
        // Going from 22000 to 400 Hz in steps of 200 takes 108 frames; the other 195 render with
        // the cutoff at rest.
        for (int f = 0; f < 303; f++)
        {
            lowpass.CutoffFrequency = GameMath.MoveTowards(lowpass.CutoffFrequency, 400f, 200f);
            host.Runtime.Audio.Render(frame);
            for (int i = 0; i < frame.Length; i += 2)
            {
                // The previous sample is carried over from one block to the next, so a jump at a
                // block's edge, where the cutoff changes, is caught too. Only the left channel is
                // looked at.
                largestStep = MathF.Max(largestStep, MathF.Abs(frame[i] - previous));
                previous = frame[i];
            }
        }
        // A 1 kHz sine of amplitude 0.5, lifted at most 1.2 times by the resonance as the cutoff
        // passes it, moves at most 0.6 · 2π · 1000 / 44100 ≈ 0.085 between samples; a click would jump further.
        Assert.InRange(largestStep, 0.01f, 0.09f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Pitch_changes_the_length_and_the_frequency_of_a_clip(float pitch)
    {
        using var host = new HeadlessHost();
        var source = Source(host, Sine(500f, seconds: 1f), loop: false);
        source.Pitch = pitch;
        source.Play();
        var block = new float[441 * 2];
        var heard = new List<float>();
        int blocks = 0;
        // The limit of 1000 blocks, ten seconds, ends the loop if the source never reports its
        // end.
        while (source.IsPlaying && blocks < 1000)
        {
            host.Runtime.Audio.Render(block);
            blocks++;
            for (int i = 0; i < block.Length; i += 2) heard.Add(block[i]);
            // Ten blocks of 441 frames are 0.1 s of output, in which the clip moves on by 0.2 s at
            // pitch 2 and by 0.05 s at pitch 0.5.
            if (blocks == 10) Assert.Equal(0.1f * pitch, source.Time, 0.001f);
        }

        // The clip of one second lasts 0.5 s at pitch 2, about 50 blocks, and 2 s at pitch 0.5,
        // about 200. The end is only noticed after a whole block, hence a tolerance of just over
        // one block.
        Assert.Equal(1f / pitch, blocks * 0.01f, 0.011f);
        const int window = 10000;
        // The window ends at frame 11000, inside the sound even at pitch 2, where it lasts 22050
        // frames. About 453 crossings are expected there, and about 113 at pitch 0.5.
        int crossings = ZeroCrossings(heard.Skip(1000).Take(window).ToArray());
        Assert.Equal(2.0 * 500 * pitch * window / Rate, crossings, 1.0);
    }

    [Theory]
    [InlineData(100, "least important")] // a more important newcomer takes the highest number's voice
    [InlineData(200, "oldest 200")] // an equal number takes the voice that started first
    [InlineData(250, "refused")] // a less important newcomer is turned away
    public void When_voices_run_short_the_lower_priority_number_wins(int newcomerPriority, string expected)
    {
        using var host = new HeadlessHost();
        var clip = Sine(300f);
        var playing = new List<AudioSource>();
        for (int i = 0; i < AudioMixer.MaxVoices; i++)
        {
            var source = Source(host, clip, volume: 0.01f, name: $"voice {i}");
            // Every voice is taken, two of them at 200 and the others at 128. A newcomer at 100 or
            // 200 can therefore push out one of the two, while one at 250 ranks below all that
            // play.
            source.Priority = i switch { 5 => 200, 9 => 200, _ => 128 };
            source.Play();
            playing.Add(source);
            if (i == 5) host.Runtime.Audio.Render(new float[64]); // voice 5 starts before voice 9
        }
        host.Runtime.Audio.Render(new float[64]);
        var newcomer = Source(host, clip, volume: 0.01f, name: "newcomer");
        newcomer.Play();
        newcomer.Priority = newcomerPriority; // set after the play, in the same frame: it still counts

        host.Runtime.Audio.Render(new float[64]);

        // Voices 5 and 9 share the highest number, so the one that started first has to go in both
        // cases where the newcomer gets in.
        var stopped = playing.Where(s => !s.IsPlaying).Select(s => s.Name).ToList();
        switch (expected)
        {
            case "refused":
                Assert.False(newcomer.IsPlaying);
                Assert.Empty(stopped);
                break;
            default:
                Assert.True(newcomer.IsPlaying);
                Assert.Equal(new[] { "voice 5" }, stopped);
                break;
        }
        Assert.Equal(AudioMixer.MaxVoices, host.Runtime.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void The_limiter_keeps_a_loud_pile_of_sounds_within_full_scale_and_leaves_a_quiet_one_alone()
    {
        using var host = new HeadlessHost();
        var quiet = Source(host, Sine(440f), volume: 0.5f);
        quiet.Play();
        var alone = Render(host.Runtime.Audio, 0.2f);
        Assert.Equal(0.5f, Peak(alone), 0.01f);

        // The eight tones, from 200 to 459 Hz, join the quiet one that still plays. Their volumes
        // add up to 8.5, far above full scale if nothing held them down.
        for (int i = 0; i < 8; i++) Source(host, Sine(200f + 37f * i), volume: 1f).Play();
        var pile = Render(host.Runtime.Audio, 0.5f);
        Assert.True(Peak(pile) <= 0.95f, $"peak {Peak(pile)}");
        Assert.True(Rms(pile) > 0.1, "the pile is turned down, not silenced");
    }

    [Fact]
    public void A_positioned_source_leans_to_its_side_and_fades_with_distance()
    {
        using var host = new HeadlessHost();
        host.Runtime.CreateObject("camera").AddComponent<Camera>();
        var source = Source(host, Sine(440f), volume: 0.5f);
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.MaxDistance = 50f;
        source.Play();

        source.Transform.Position = new Vector3(0f, 4f, 0f);
        var near = Render(host.Runtime.Audio, 0.2f);
        source.Transform.Position = new Vector3(0f, 20f, 0f);
        var far = Render(host.Runtime.Audio, 0.2f);
        source.Transform.Position = new Vector3(10f, 0f, 0f);
        var right = Render(host.Runtime.Audio, 0.2f);

        // At 4 units the source is nearer than MinDistance, so it keeps its full level, the RMS of
        // a sine of amplitude 0.5. Skipping 2000 of the 8820 frames leaves out the change from one
        // position to the next.
        double nearLevel = Rms(Channel(near, 0, 2000));
        Assert.Equal(0.5 / Math.Sqrt(2), nearLevel, 0.01);
        // Beyond MinDistance the level falls as MinDistance over distance: 5 / 20 = 0.25.
        Assert.Equal(0.25, Rms(Channel(far, 0, 2000)) / nearLevel, 0.02);
        Assert.True(Rms(Channel(right, 1, 2000)) > 3 * Rms(Channel(right, 0, 2000)));
    }

    [Fact]
    public void A_seek_while_playing_makes_no_click()
    {
        using var host = new HeadlessHost();
        var looped = Source(host, Sine(200f, seconds: 0.1f), volume: 0.5f);
        looped.Play();
        // These 0.3 s are three whole turns of the clip, so the playback stands at the start of a
        // cycle when the seek comes.
        var before = Render(host.Runtime.Audio, 0.3f);
        Assert.True(looped.IsPlaying, "a looped clip plays on past its end");
        Assert.InRange(looped.Time, 0f, 0.1f);

        looped.Time = 0.00125f; // a quarter cycle on: the sine jumps from 0 to its peak
        var after = Render(host.Runtime.Audio, 0.02f);

        var joined = Channel(before, 0).Concat(Channel(after, 0)).ToArray();
        float largestStep = 0f;
        // Starts 100 frames before the seam between the two renders, so the step across the seam
        // itself is measured.
        for (int i = joined.Length - after.Length / 2 - 100; i < joined.Length; i++)
            largestStep = MathF.Max(largestStep, MathF.Abs(joined[i] - joined[i - 1]));
        // The sine itself moves at most 0.5 · 2π · 200 / 44100 ≈ 0.014 between samples.
        Assert.True(largestStep < 0.03f, $"step {largestStep}");
    }

    [Fact]
    public void Sources_stop_when_their_object_is_disabled_or_destroyed_and_fall_silent()
    {
        using var host = new HeadlessHost();
        var source = Source(host, Sine(200f), volume: 0.5f);
        source.Play();
        Render(host.Runtime.Audio, 0.05f);

        source.Object.SetActive(false);
        // Checked with no tick or render in between: disabling the object has to stop the source
        // at once.
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.ActiveVoiceCount);

        source.Object.SetActive(true);
        source.Play();
        Render(host.Runtime.Audio, 0.05f);
        Assert.Equal(1, host.Runtime.Audio.ActiveVoiceCount);
        source.Object.Destroy();
        host.Step();
        Assert.Equal(0, host.Runtime.Audio.ActiveVoiceCount);
        var fading = Render(host.Runtime.Audio, 0.1f);
        // The first twentieth of a second may still hold a fade-out; everything after it has to be
        // exactly zero.
        Assert.Equal(0f, Peak(Channel(fading, 0, skipFrames: Rate / 20)));
    }

    [Fact]
    public void The_mixer_short_ways_give_the_general_way_mix_to_the_bit()
    {
        // Builds the same scene from the same random seed on each call and changes nothing but
        // MixesPlainly, so a difference between two results can only come from the way of mixing.
        float[] Mix(bool plainly)
        {
            using var host = new HeadlessHost();
            var mixer = host.Runtime.Audio;
            mixer.MixesPlainly = plainly;
            var random = new GameRandom(7);
            var stereoData = new float[2 * 3001];
            for (int i = 0; i < stereoData.Length; i++) stereoData[i] = random.Range(-1f, 1f);
            var clips = new[] { Sine(440f, seconds: 0.05f), new AudioClip("noise", stereoData, channels: 2), Sine(90f, seconds: 0.3f), new AudioClip("one", new[] { 0.5f }) };
            var sources = new List<AudioSource>();
            for (int i = 0; i < AudioMixer.MaxVoices; i++)
            {
                var source = Source(host, clips[i % clips.Length], volume: 0.1f, loop: i % 3 != 0, name: $"s{i}");
                // The clips repeat every four sources, the pitches every six and the looping every
                // three, so a clip meets several pitches, among them 0, where the playback stands
                // still.
                source.Pitch = new[] { 1f, 0.37f, 2.9f, 3f, 0f, 1.5f }[i % 6];
                source.SpatialBlend = i % 2 == 0 ? 0.5f : 0f;
                source.Transform.Position = new Vector3(-20f + i * 1.3f, 3f, 0f);
                if (i % 5 == 0) source.Object.AddComponent<LowPassFilter>().CutoffFrequency = 3000f;
                source.Play();
                sources.Add(source);
            }
            var mix = new List<float>();
            // Blocks from one frame to 1000 make clip ends, seeks and restarts fall at different
            // places within a block.
            foreach (int frames in new[] { 735, 1, 256, 257, 1000, 735, 513, 735 })
            {
                var block = new float[frames * 2];
                mixer.Render(block);
                mix.AddRange(block);
                // Restarts and seeks fade voices back in, part-way through a block.
                sources[frames % sources.Count].Time = 0.01f;
                sources[(frames + 7) % sources.Count].Play();
            }
            return mix.ToArray();
        }

        var general = Mix(plainly: true);
        var fast = Mix(plainly: false);
        // Two silent mixes would be equal as well, so the comparison needs some sound to mean
        // anything.
        Assert.Contains(general, v => v != 0f);
        // Comparing bits is stricter than comparing floats, which takes 0 and -0 as equal.
        Assert.Equal(general.Select(BitConverter.SingleToInt32Bits), fast.Select(BitConverter.SingleToInt32Bits));
    }
}

/*
 * Builds short mono clips in code and lists them as recipes whose position is the slot number.
 * Recipes holds delegates, so no samples are computed until Synthesize is called, and each call
 * returns a new array. A method typically loops over the samples, advancing an oscillator phase or
 * drawing noise, filtering it, and multiplying by envelopes of the time t in seconds. Phases,
 * noise generators and filters are locals, so one clip's synthesis leaves nothing behind for
 * another. Gains inside a method balance its layers; the recipe's LoudnessDb states how loud the
 * clip is set.
 */
using Slimeherd.Engine.Core;
using System.Runtime.CompilerServices;
using static Slimeherd.Game.Content.SynthMath;

namespace Slimeherd.Game.Content;

/// <summary>
/// The game's 27 sound effects, made from oscillators, noise and filters. Each slot is shaped for
/// what plays it: pickups pop, munch and chime; a boost whooshes, thumps and zaps; a slime caught
/// by a monster squelches and gulps; monsters arrive with a growl and a rumble; shutters swoosh,
/// wobble and clank; buttons tock and bloop; panels pluck and pop open. Effects are mono, since
/// they are placed in the world.
/// </summary>
internal static class EffectSynth
{
    /// <summary>
    /// The recipes in slot order (slot 0 first). Thump and rumble are set a little louder than their
    /// neighbours: their overtones count toward the weighted loudness, and their low body must not lose by it.
    /// </summary>
    public static IReadOnlyList<EffectRecipe> Recipes { get; } = new EffectRecipe[]
    {
        new("monster growl", MonsterGrowl, -21f),   // 0: a monster arrives
        new("blip", Blip, -24f),                    // 1: eating, keys, panel sounds
        new("pop", Pop, -19f),                      // 2: the common pop; the volume slider's test sound
        new("munch", Munch, -19f),                  // 3: eating
        new("squelch", Squelch, -20f),              // 4: a slime is caught
        new("thump", Thump, -20f),                  // 5: boosts, arrivals, the shutters' slam
        new("chime", Chime, -21f),                  // 6: eating's reward
        new("clink", Clink, -23f),                  // 7: eating, the shutters' slam
        new("rumble", Rumble, -19f),                // 8: a monster arrives
        new("bubbles", Bubbles, -22f),              // 9: not played by the game
        new("splat", Splat, -20f),                  // 10: a boost's dropping, a caught slime
        new("swoosh", Swoosh, -22f),                // 11: arrivals, shutters closing
        new("gulp", Gulp, -19f),                    // 12: a slime is swallowed
        new("sad slide", SadSlide, -21f),           // 13: a slime is lost
        new("wobble", Wobble, -21f),                // 14: a caught slime, bouncing shutters
        new("whoosh", Whoosh, -22f),                // 15: the boost's whoosh, confirmations
        new("fwump", Fwump, -23f),                  // 16: a caught slime, shutters, the options panel
        new("tock", Tock, -23f),                    // 17: button hovers, refusals
        new("buzz", Buzz, -21f),                    // 18: refusals
        new("bloop", Bloop, -21f),                  // 19: hovers, arrivals, backspace
        new("zip", Zip, -23f),                      // 20: backspace, leaving the leaderboard
        new("chirp", Chirp, -24f),                  // 21: not played by the game
        new("drip", Drip, -22f),                    // 22: not played by the game
        new("pluck", Pluck, -21f),                  // 23: panels appear, backspace
        new("twinkle", Twinkle, -26f),              // 24: boosts, hovers, panels
        new("zap", Zap, -22f),                      // 25: boosts, the hold-to-quit panel
        new("pop open", PopOpen, -20f),             // 26: panels appear
    };

    /// <summary>
    /// A saw, a sine one octave below and a little noise share one resonant low-pass, whose cutoff
    /// opens and closes with its own swell. The 0.95 s end of both swells repeats the clip length,
    /// so change the three together.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] MonsterGrowl()
    {
        var s = new float[Frames(0.95f)];
        var filter = new SynthFilter();
        var noise = new SynthNoise(11);
        float phase = 0f, sub = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Seven times a second the pitch swings by 5% either way: a 96 Hz tone moves between
            // 91.2 and 100.8 Hz.
            float vibrato = 1f + 0.05f * ExactMath.Sin(TwoPi * 7f * t);
            float f = Glide(t, 52f, 96f, 0.6f) * vibrato;
            phase = Advance(phase, f);
            // The octave below gets its own accumulator, because halving a phase that wraps at a
            // whole cycle would make the sine jump at every other wrap.
            sub = Advance(sub, f * 0.5f);
            // The saw's second argument is its phase step per sample, so it must come from the
            // same f that advanced the phase.
            float raw = Saw(phase, f / SampleRate) + 0.6f * ExactMath.Sin(TwoPi * sub) + 0.15f * noise.Next();
            float cutoff = 250f + 1300f * Swell(t, 0.25f, 0.95f);
            float y = filter.LowPass(raw, cutoff, 2.2f);
            // The envelope is applied after the tanh, so the fade lowers the volume without also
            // thinning out the distortion.
            s[i] = ExactMath.Tanh(1.6f * y) * Swell(t, 0.06f, 0.95f);
        }
        return s;
    }

    /// <summary>
    /// A sine falling from 1560 to 1180 Hz. The 80 ms buffer is over four times the 18 ms decay
    /// setting, which gives the tail room to fade; a much shorter buffer would cut it off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Blip()
    {
        var s = new float[Frames(0.08f)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch moves, so the phase is summed step by step. Taking the sine of frequency
            // times t instead would bend the pitch further than the glide asks, since the change
            // in frequency would be multiplied by the elapsed time.
            phase = Advance(phase, Glide(t, 1560f, 1180f, 0.05f));
            s[i] = ExactMath.Sin(TwoPi * phase) * AttackDecay(t, 0.001f, 0.018f);
        }
        return s;
    }

    /// <summary>
    /// The pitch rises from 260 to 1150 Hz within 45 ms while the level is already decaying, so
    /// most of the sweep is heard in the loud part of the clip.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Pop()
    {
        var s = new float[Frames(0.13f)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase = Advance(phase, Glide(t, 260f, 1150f, 0.045f));
            s[i] = ExactMath.Sin(TwoPi * phase) * AttackDecay(t, 0.002f, 0.032f);
        }
        return s;
    }

    /// <summary>
    /// Two bites, at 0 and 0.14 s, each a burst of band-passed noise over a falling tone. Each bite
    /// runs to the end of the clip and is added in, so the tail of the first continues under the
    /// second.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Munch()
    {
        var s = new float[Frames(0.34f)];
        var noise = new SynthNoise(3);
        var filter = new SynthFilter();
        float phase = 0f;
        foreach (float start in new[] { 0f, 0.14f })
        {
            // Each bite starts its tone from phase zero so that both begin alike, while the noise
            // and filter run on from the first bite and give the second a different crunch.
            phase = 0f;
            for (int i = Frames(start); i < s.Length; i++)
            {
                float t = i / (float)SampleRate - start;
                // The band centre falls from 1900 to 1000 Hz over the first 1/12 s of a bite; the
                // Min then holds it there. Without that limit it would reach zero about 0.18 s
                // after the start and go negative.
                float crunch = filter.BandPass(noise.Next(), 1900f - 900f * MathF.Min(1f, t * 12f), 1.3f) * AttackDecay(t, 0.002f, 0.035f);
                phase = Advance(phase, Glide(t, 170f, 85f, 0.06f));
                float body = ExactMath.Sin(TwoPi * phase) * AttackDecay(t, 0.003f, 0.04f);
                s[i] += 2.2f * crunch + 0.7f * body;
            }
        }
        return s;
    }

    /// <summary>
    /// Narrow band-passed noise sweeps down over a low sine. The two layers are summed first and
    /// shaped by the same envelopes, so they swell and die as one sound.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Squelch()
    {
        var s = new float[Frames(0.5f)];
        var noise = new SynthNoise(4);
        var filter = new SynthFilter();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Flutters the noise between 0.2 and 1.0 of its level 23 times a second; the low body
            // is left steady.
            float wet = 0.6f + 0.4f * ExactMath.Sin(TwoPi * 23f * t);
            float cutoff = Glide(t, 2600f, 380f, 0.38f);
            float squish = filter.BandPass(noise.Next(), cutoff, 6f) * wet;
            phase = Advance(phase, Glide(t, 130f, 60f, 0.3f));
            float body = ExactMath.Sin(TwoPi * phase);
            // The swell ends at the clip length and brings the end down, while the faster decay
            // puts the weight at the front. The decay's attack is zero because the swell already
            // shapes the onset.
            s[i] = (2.5f * squish + 0.5f * body) * Swell(t, 0.012f, 0.5f) * AttackDecay(t, 0f, 0.18f);
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Thump()
    {
        // A low body falling from 112 to 42 Hz, driven into a soft clip, with a second and a fourth partial
        // and a short knock on top: small speakers that cannot play the body itself still play those.
        var s = new float[Frames(0.4f)];
        var noise = new SynthNoise(5);
        var knockFilter = new SynthFilter();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The drop slows as it goes: 112 Hz at the start, about 68 Hz after 40 ms and about 45
            // Hz after 120 ms.
            phase = Advance(phase, 42f + 70f * ExactMath.Exp(-t / 0.04f));
            float body = ExactMath.Sin(TwoPi * phase) * AttackDecay(t, 0.002f, 0.09f);
            // The overtones multiply the body's own phase by whole numbers, so they follow its
            // falling pitch exactly and stay continuous where the phase wraps. A fractional ratio
            // would need its own accumulator.
            float overtone = ExactMath.Sin(TwoPi * 2f * phase) * AttackDecay(t, 0.002f, 0.05f);
            float punch = ExactMath.Sin(TwoPi * 4f * phase) * AttackDecay(t, 0.001f, 0.03f);
            float knock = knockFilter.BandPass(noise.Next(), 1400f, 1.2f) * AttackDecay(t, 0.0005f, 0.012f);
            // Punch and knock are added outside the tanh. Inside it, the body driven by a factor
            // of 4 would already be near the limit and would flatten them.
            s[i] = ExactMath.Tanh(4f * body + 0.9f * overtone) + 1.1f * punch + 2.2f * knock;
        }
        return s;
    }

    /// <summary>
    /// Three bells enter 60 ms apart at levels 1, 0.85 and 0.7. AddBell sums into the shared array,
    /// so the earlier notes keep ringing under the later ones.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Chime()
    {
        var s = new float[Frames(0.75f)];
        float[] notes = { 84f, 88f, 91f }; // C6, E6, G6
        for (int n = 0; n < notes.Length; n++)
            AddBell(s, n * 0.06f, NoteFrequency(notes[n]), 0.28f, 1f - 0.15f * n);
        return s;
    }

    /// <summary>
    /// Adds one struck tone to s from the start time to the end of the array, keeping what is
    /// already there. A start at or past the end adds nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void AddBell(float[] s, float start, float frequency, float decay, float level)
    {
        for (int i = Frames(start); i < s.Length; i++)
        {
            float t = i / (float)SampleRate - start;
            // The frequency is fixed, so the phase can be taken straight from t without an
            // accumulator.
            float fundamental = ExactMath.Sin(TwoPi * frequency * t) * AttackDecay(t, 0.002f, decay);
            // The 2.76 ratio is not a whole number, which gives a metallic rather than a plain
            // harmonic colour. This partial fades in 0.3 of the main decay, so the strike is
            // bright and the ring is purer.
            float partial = ExactMath.Sin(TwoPi * frequency * 2.76f * t) * AttackDecay(t, 0.001f, decay * 0.3f);
            s[i] += level * (fundamental + 0.35f * partial);
        }
    }

    /// <summary>
    /// Four fixed inharmonic partials with a 4 ms noise tick at the strike. Higher partials are
    /// given shorter decays, so the sound loses its edge first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Clink()
    {
        var s = new float[Frames(0.45f)];
        // Multiplied by 1240 Hz these give about 1240, 2877, 5270 and 8221 Hz. Each entry needs a
        // partner in decays, which is read with the same index.
        float[] ratios = { 1f, 2.32f, 4.25f, 6.63f };
        float[] decays = { 0.16f, 0.09f, 0.05f, 0.03f };
        var noise = new SynthNoise(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float sum = 0f;
            for (int p = 0; p < ratios.Length; p++)
                sum += ExactMath.Sin(TwoPi * 1240f * ratios[p] * t) * AttackDecay(t, 0.0005f, decays[p]) / (p + 1);
            // Partial p was divided by p + 1, so the strengths before decay are 1, 1/2, 1/3 and
            // 1/4; the tick sits on top of that sum.
            s[i] = sum + 0.4f * noise.Next() * AttackDecay(t, 0f, 0.004f);
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Rumble()
    {
        // Low filtered noise and a sliding 58-40 Hz tone, shaken by a tremolo; a growling band of noise sliding
        // from 420 to 280 Hz and the tone's own buzz (a saw, low-passed) make it heard where the lows are lost.
        var s = new float[Frames(1.3f)];
        var noise = new SynthNoise(8);
        var filter = new SynthFilter();
        var growlFilter = new SynthFilter();
        var buzzFilter = new SynthFilter();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Swings between 0.5 and 1.0 nine times a second, so the rumble shakes without
            // dropping to silence.
            float tremolo = 0.75f + 0.25f * ExactMath.Sin(TwoPi * 9f * t);
            // Drawn once and fed to both filters, so the low and growling bands come from the same
            // noise. Each filter keeps its own state and must be stepped once per sample.
            float white = noise.Next();
            float low = filter.LowPass(white, 170f, 1.2f);
            float growl = growlFilter.BandPass(white, Glide(t, 420f, 280f, 1.2f), 2f);
            float f = Glide(t, 58f, 40f, 1.2f);
            phase = Advance(phase, f);
            float buzz = buzzFilter.LowPass(Saw(phase, f / SampleRate), 900f, 0.9f);
            // Tremolo and swell multiply the whole sum, so the four layers shake and fade
            // together.
            s[i] = (3f * low + 0.6f * ExactMath.Sin(TwoPi * phase) + 0.5f * buzz + 0.45f * growl) * tremolo * Swell(t, 0.25f, 1.3f);
        }
        return s;
    }

    /// <summary>
    /// Five short rising sines at random pitches. The order of the random draws, start before pitch
    /// for each bubble, decides how this clip sounds, so an added or moved draw alters the bubbles
    /// after it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Bubbles()
    {
        var s = new float[Frames(0.62f)];
        var noise = new SynthNoise(9);
        for (int b = 0; b < 5; b++)
        {
            // Neighbours start at least about 70 ms apart but each lasts 90 ms, so they can
            // overlap, and samples are added rather than assigned. The last begins by 0.43 s and
            // ends by 0.52 s, inside the 0.62 s clip.
            float start = b * 0.1f + noise.Range(0f, 0.03f);
            float baseFrequency = noise.Range(500f, 1300f);
            float phase = 0f;
            for (int i = Frames(start); i < s.Length; i++)
            {
                float t = i / (float)SampleRate - start;
                if (t > 0.09f) break;
                // The pitch climbs in proportion to the bubble's age and reaches 1.27 times its
                // base at 90 ms.
                phase = Advance(phase, baseFrequency * (1f + 3f * t));
                s[i] += ExactMath.Sin(TwoPi * phase) * AttackDecay(t, 0.003f, 0.025f);
            }
        }
        return s;
    }

    /// <summary>
    /// Three layers: a dull burst whose low-pass closes fast, a resonant ring at 720 Hz, and a
    /// falling sine for weight.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Splat()
    {
        var s = new float[Frames(0.32f)];
        var noise = new SynthNoise(10);
        var low = new SynthFilter();
        var ring = new SynthFilter();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // One noise value feeds both filters, so the burst and the ring belong to the same
            // splash. The ring's slower attack, 4 ms against 1 ms, lets the burst lead.
            float n = noise.Next();
            float mush = low.LowPass(n, Glide(t, 2400f, 500f, 0.15f), 0.8f) * AttackDecay(t, 0.001f, 0.05f);
            float wet = ring.BandPass(n, 720f, 5f) * AttackDecay(t, 0.004f, 0.07f);
            phase = Advance(phase, Glide(t, 210f, 70f, 0.12f));
            float body = ExactMath.Sin(TwoPi * phase) * AttackDecay(t, 0.002f, 0.06f);
            s[i] = 1.6f * mush + 1.2f * wet + 0.8f * body;
        }
        return s;
    }

    /// <summary>
    /// Band-passed noise whose centre rises from 380 to 3200 Hz. The swell's 0.24 s setting is half
    /// the clip, which gives a slow approach instead of a sharp start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Swoosh()
    {
        var s = new float[Frames(0.48f)];
        var noise = new SynthNoise(12);
        var filter = new SynthFilter();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = Glide(t, 380f, 3200f, 0.42f);
            s[i] = filter.BandPass(noise.Next(), cutoff, 2.2f) * Swell(t, 0.24f, 0.48f);
        }
        return s;
    }

    /// <summary>
    /// Two falling tones, the second lower and at 0.7 of the level, followed by a soft noise layer
    /// over the whole clip.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Gulp()
    {
        var s = new float[Frames(0.4f)];
        var noise = new SynthNoise(13);
        var filter = new SynthFilter();
        foreach (var (start, from, to, level) in new[] { (0f, 430f, 150f, 1f), (0.17f, 320f, 110f, 0.7f) })
        {
            float phase = 0f;
            for (int i = Frames(start); i < s.Length; i++)
            {
                float t = i / (float)SampleRate - start;
                phase = Advance(phase, Glide(t, from, to, 0.13f));
                float tone = ExactMath.Sin(TwoPi * phase) + 0.3f * ExactMath.Sin(2f * TwoPi * phase);
                // The second gulp enters at 0.17 s while the first has a swell of 0.2 s, so the
                // samples are summed where they meet.
                s[i] += level * tone * Swell(t, 0.02f, 0.2f);
            }
        }
        // The noise has its own pass because the loop above covers the later samples twice; inside
        // it, the noise would be doubled there and the filter stepped out of order.
        for (int i = 0; i < s.Length; i++)
            s[i] += 0.25f * filter.LowPass(noise.Next(), 600f) * Swell(i / (float)SampleRate, 0.05f, 0.4f);
        return s;
    }

    /// <summary>
    /// A tone slides from 880 down to 300 Hz with a slow waver. The triangle reads the same phase
    /// as the sine, so it adds a little edge without drifting out of tune.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] SadSlide()
    {
        var s = new float[Frames(0.6f)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The waver scales the gliding pitch by 3% either way, so it stays equally wide to the
            // ear: about 26 Hz at the top and 9 Hz at the bottom.
            float f = Glide(t, 880f, 300f, 0.55f) * (1f + 0.03f * ExactMath.Sin(TwoPi * 6f * t));
            phase = Advance(phase, f);
            float tone = 0.8f * ExactMath.Sin(TwoPi * phase) + 0.2f * Triangle(phase);
            s[i] = tone * Swell(t, 0.04f, 0.6f);
        }
        return s;
    }

    /// <summary>
    /// A 190 Hz tone whose pitch swings 13 times a second, ever less widely, like something springy
    /// coming to rest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Wobble()
    {
        var s = new float[Frames(0.55f)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The swing starts from a depth of 28%, or 53 Hz either way, and after 0.2 s is down
            // to about 10%, or 20 Hz.
            float depth = 0.28f * ExactMath.Exp(-t / 0.2f);
            phase = Advance(phase, 190f * (1f + depth * ExactMath.Sin(TwoPi * 13f * t)));
            float tone = ExactMath.Sin(TwoPi * phase) + 0.25f * ExactMath.Sin(2f * TwoPi * phase);
            s[i] = tone * AttackDecay(t, 0.005f, 0.17f);
        }
        return s;
    }

    /// <summary>
    /// Band-passed noise falling from 5200 to 1300 Hz. Unlike Swoosh it has a short 35 ms swell
    /// setting and a wider band, so it sounds like something already rushing away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Whoosh()
    {
        var s = new float[Frames(0.32f)];
        var noise = new SynthNoise(15);
        var filter = new SynthFilter();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = Glide(t, 5200f, 1300f, 0.3f);
            s[i] = filter.BandPass(noise.Next(), cutoff, 1.4f) * Swell(t, 0.035f, 0.32f);
        }
        return s;
    }

    /// <summary>
    /// A puff of low-passed noise over a tone falling from 95 to 58 Hz. One swell covers both, so
    /// air and body arrive together.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Fwump()
    {
        var s = new float[Frames(0.36f)];
        var noise = new SynthNoise(16);
        var filter = new SynthFilter();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float air = filter.LowPass(noise.Next(), Glide(t, 700f, 180f, 0.3f), 1f);
            phase = Advance(phase, Glide(t, 95f, 58f, 0.25f));
            s[i] = (2f * air + 0.7f * ExactMath.Sin(TwoPi * phase)) * Swell(t, 0.03f, 0.36f);
        }
        return s;
    }

    /// <summary>
    /// Two fixed tones and a noise tick, each with its own decay: 24 ms for 830 Hz, 10 ms for 2290
    /// Hz and 2 ms for the noise. The brightest parts vanish first, as in a tap on wood.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Tock()
    {
        var s = new float[Frames(0.12f)];
        var noise = new SynthNoise(17);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = ExactMath.Sin(TwoPi * 830f * t) * AttackDecay(t, 0.0007f, 0.024f)
                 + 0.45f * ExactMath.Sin(TwoPi * 2290f * t) * AttackDecay(t, 0.0005f, 0.01f)
                 + 0.3f * noise.Next() * AttackDecay(t, 0f, 0.002f);
        }
        return s;
    }

    /// <summary>
    /// Two low buzzes, the second at a lower pitch. They last 0.13 s each and start at 0 and 0.16
    /// s, which leaves a 30 ms gap between them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Buzz()
    {
        var s = new float[Frames(0.32f)];
        var filter = new SynthFilter();
        foreach (var (start, frequency) in new[] { (0f, 150f), (0.16f, 118f) })
        {
            float a = 0f, b = 0f;
            for (int i = Frames(start); i < Frames(start + 0.13f) && i < s.Length; i++)
            {
                float t = i / (float)SampleRate - start;
                a = Advance(a, frequency);
                // The second pulse runs 1.2% sharp, 151.8 against 150 Hz, so the pair slowly
                // shifts out of step and sounds rougher than one pulse. The factor 0.5 below
                // averages them.
                b = Advance(b, frequency * 1.012f);
                float tone = 0.5f * (Pulse(a, frequency / SampleRate, 0.5f) + Pulse(b, frequency / SampleRate, 0.5f));
                s[i] += tone * Swell(t, 0.008f, 0.13f);
            }
        }
        // Filtering comes after both buzzes are written, so one filter passes over the samples in
        // time order and its ringing can carry into the gap. Working in place is fine, since each
        // sample is read before it is replaced.
        for (int i = 0; i < s.Length; i++) s[i] = filter.LowPass(s[i], 1600f);
        return s;
    }

    /// <summary>
    /// A sine that rises and falls back once, under a swell as long as the clip.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Bloop()
    {
        var s = new float[Frames(0.18f)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Goes from 470 Hz up to 830 Hz at 60 ms and back to 470 Hz at 120 ms. The clamp then
            // holds it there; without it the sine would turn negative and pull the pitch down to
            // 110 Hz by the end.
            float f = 470f + 360f * ExactMath.Sin(MathF.PI * Math.Clamp(t / 0.12f, 0f, 1f));
            phase = Advance(phase, f);
            s[i] = ExactMath.Sin(TwoPi * phase) * Swell(t, 0.006f, 0.18f);
        }
        return s;
    }

    /// <summary>
    /// A saw dropping from 2800 to 380 Hz. The fixed 4500 Hz low-pass softens its upper harmonics,
    /// more so at the start, where even the second harmonic lies above the cutoff.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Zip()
    {
        var s = new float[Frames(0.15f)];
        var filter = new SynthFilter();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = Glide(t, 2800f, 380f, 0.13f);
            phase = Advance(phase, f);
            float raw = Saw(phase, f / SampleRate);
            s[i] = filter.LowPass(raw, 4500f) * Swell(t, 0.004f, 0.15f);
        }
        return s;
    }

    /// <summary>
    /// Two equal upward sweeps of 90 ms, at 0 and 0.11 s, with 20 ms of silence between them. The
    /// array runs on past the second, which ends at 0.20 s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Chirp()
    {
        var s = new float[Frames(0.26f)];
        foreach (float start in new[] { 0f, 0.11f })
        {
            float phase = 0f;
            for (int i = Frames(start); i < Frames(start + 0.09f) && i < s.Length; i++)
            {
                float t = i / (float)SampleRate - start;
                phase = Advance(phase, Glide(t, 2400f, 4100f, 0.08f));
                s[i] += ExactMath.Sin(TwoPi * phase) * Swell(t, 0.01f, 0.09f);
            }
        }
        return s;
    }

    /// <summary>
    /// Like Pop, a rising sine, but higher and faster: 760 to 1900 Hz in 35 ms, with a longer decay
    /// that lets the upper pitch ring.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Drip()
    {
        var s = new float[Frames(0.26f)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase = Advance(phase, Glide(t, 760f, 1900f, 0.035f));
            s[i] = ExactMath.Sin(TwoPi * phase) * AttackDecay(t, 0.001f, 0.045f);
        }
        return s;
    }

    /// <summary>A plucked string (Karplus-Strong): a burst of noise circulating through a damped delay line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pluck()
    {
        var s = new float[Frames(0.55f)];
        var noise = new SynthNoise(23);
        // The delay length sets the pitch and must be a whole number of samples, so 330 Hz is only
        // approximated. At 48000 samples a second, for example, it would be 145 samples.
        int period = (int)MathF.Round(SampleRate / 330f);
        var line = new float[period];
        // The noise fill is the pluck itself: the first pass plays it back unchanged, and later
        // passes play ever smoother copies.
        for (int i = 0; i < period; i++) line[i] = noise.Next();
        float previous = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            int k = i % period;
            float current = line[k];
            // Averaging two neighbouring samples dulls the high overtones faster than the low
            // ones, and 0.996 makes the whole string lose energy. The old value must be read
            // before this write, and previous must keep that old value, not the averaged one.
            line[k] = 0.996f * 0.5f * (current + previous);
            previous = current;
            s[i] = current * AttackDecay(i / (float)SampleRate, 0.001f, 0.25f);
        }
        return s;
    }

    /// <summary>
    /// Two steady high tones about a fifth apart, near E7 and B7. The upper is quieter and decays
    /// sooner, so the lower one is left ringing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Twinkle()
    {
        var s = new float[Frames(0.26f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = ExactMath.Sin(TwoPi * 2637f * t) * AttackDecay(t, 0.001f, 0.07f)
                 + 0.6f * ExactMath.Sin(TwoPi * 3951f * t) * AttackDecay(t, 0.001f, 0.045f);
        }
        return s;
    }

    /// <summary>
    /// A narrow pulse climbs from 190 to 1250 Hz through a resonant low-pass fixed at 2600 Hz, so
    /// fewer harmonics get through as the pitch rises.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Zap()
    {
        var s = new float[Frames(0.36f)];
        var filter = new SynthFilter();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = Glide(t, 190f, 1250f, 0.22f);
            phase = Advance(phase, f);
            float raw = Pulse(phase, f / SampleRate, 0.3f);
            s[i] = filter.LowPass(raw, 2600f, 1.4f) * AttackDecay(t, 0.005f, 0.11f);
        }
        return s;
    }

    /// <summary>
    /// A mostly sine tone rising from 150 to 430 Hz. The triangle shares its phase and adds faint
    /// overtones, which the 1800 Hz low-pass then rounds off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] PopOpen()
    {
        var s = new float[Frames(0.26f)];
        var filter = new SynthFilter();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = Glide(t, 150f, 430f, 0.12f);
            phase = Advance(phase, f);
            float raw = 0.7f * ExactMath.Sin(TwoPi * phase) + 0.3f * Triangle(phase);
            s[i] = filter.LowPass(raw, 1800f) * Swell(t, 0.015f, 0.26f);
        }
        return s;
    }
}

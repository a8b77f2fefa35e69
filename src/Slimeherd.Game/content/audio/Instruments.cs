/*
 * Defines the music's instruments, each pairing a name and a ring-out time with a method that
 * renders one note. Such a method receives the note's output span, frequency, hold time in seconds
 * and velocity, and overwrites the whole span from its first sample. Oscillator phases, filters
 * and noise generators are created anew for each note, so notes share no state. Bell, bass, pad
 * and chip start a release once the hold time is over; the others ignore it, and the drums ignore
 * the frequency too.
 */
using Slimeherd.Engine.Core;
using System.Runtime.CompilerServices;
using static Slimeherd.Game.Content.SynthMath;

namespace Slimeherd.Game.Content;

/// <summary>
/// The instruments of the music: mallets, a bell lead, a round bass, a soft pad, a chip arpeggio
/// and a small drum kit. Envelopes run as per-sample factors and sines come from a table, so a
/// whole song renders in a few tens of milliseconds.
/// </summary>
internal static class Instruments
{
    /// <summary>Filter cutoffs of the instruments are updated every this many samples.</summary>
    private const int ControlInterval = 32;

    public static readonly Instrument Marimba = new("marimba", 1.0f, PlayMarimba);
    public static readonly Instrument Bell = new("bell", 0.45f, PlayBell);
    public static readonly Instrument Bass = new("bass", 0.25f, PlayBass);
    /// <summary>
    /// The longest tail here, because the pad's release is the slowest: its decay setting is 0.5 s.
    /// </summary>
    public static readonly Instrument Pad = new("pad", 1.3f, PlayPad);
    public static readonly Instrument Chip = new("chip", 0.2f, PlayChip);
    public static readonly Instrument Kick = new("kick", 0.6f, PlayKick);
    public static readonly Instrument Snare = new("snare", 0.3f, PlaySnare);
    public static readonly Instrument Rim = new("rim", 0.08f, PlayRim);
    /// <summary>
    /// The lambda fits PlayHat to the common note signature by dropping frequency and hold. Both
    /// hats have a tail of five times their decay, 0.11 s for 0.022 and 0.55 s for 0.11, so change
    /// the two together.
    /// </summary>
    public static readonly Instrument ClosedHat = new("closed hat", 0.11f, (o, f, h, v) => PlayHat(o, v, 0.022f, 104));
    public static readonly Instrument OpenHat = new("open hat", 0.55f, (o, f, h, v) => PlayHat(o, v, 0.11f, 105));
    public static readonly Instrument Shaker = new("shaker", 0.1f, PlayShaker);

    /// <summary>A soft wooden mallet: a sine with a short, higher overtone, ringing out on its own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PlayMarimba(Span<float> output, float f, float hold, float velocity)
    {
        // Notes below 500 Hz ring longer, as long bars do, while the overtone is gone almost at
        // once.
        float bodyDecay = DecayFactor(f < 500f ? 0.42f : 0.3f), overtoneDecay = DecayFactor(0.035f);
        float body = velocity, overtone = velocity * 0.25f;
        float phase = 0f, upper = 0f;
        int attack = Frames(0.002f);
        for (int i = 0; i < output.Length; i++)
        {
            phase = Advance(phase, f);
            // The overtone ratio is not a whole number, so it needs a phase of its own rather than
            // a multiple of the main one.
            upper = Advance(upper, f * 3.93f);
            // A ramp from zero over the first 2 ms avoids a click. If attack came out as zero the
            // ramp would be skipped, so there is no division by zero.
            float onset = i < attack ? i / (float)attack : 1f;
            output[i] = onset * (body * Sine(phase) + overtone * Sine(upper));
            body *= bodyDecay;
            overtone *= overtoneDecay;
        }
    }

    /// <summary>A glassy lead: two-operator FM whose brightness fades through the note.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PlayBell(Span<float> output, float f, float hold, float velocity)
    {
        float brightDecay = DecayFactor(0.18f), bodyDecay = DecayFactor(0.8f), releaseDecay = DecayFactor(0.12f);
        // Phases count in cycles, so the modulation depths, given in radians, are divided by
        // TwoPi.
        float bright = 1.6f / TwoPi, level = velocity;
        float phase = 0f, modulator = 0f;
        int attack = Frames(0.004f), held = Frames(hold);
        for (int i = 0; i < output.Length; i++)
        {
            modulator = Advance(modulator, f * 2f);
            phase = Advance(phase, f);
            // The depth starts at 1.95 radians and fades towards a floor of 0.35, so the tone
            // mellows but keeps some glassiness. The modulator runs at twice the note, which keeps
            // the overtones harmonic.
            float p = phase + (0.35f / TwoPi + bright) * Sine(modulator);
            // Modulation can push the phase below 0 or past 1; subtracting the floor brings it
            // back to a single cycle before the sine lookup.
            p -= MathF.Floor(p);
            float onset = i < attack ? i / (float)attack : 1f;
            output[i] = onset * level * Sine(p);
            bright *= brightDecay;
            // The release replaces the body decay at the end of the hold and continues from the
            // level reached, so there is no jump.
            level *= i < held ? bodyDecay : releaseDecay;
        }
    }

    /// <summary>A round, plucky bass: sawtooth and sub sine through a resonant low-pass that closes after the attack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PlayBass(Span<float> output, float f, float hold, float velocity)
    {
        var filter = new SynthFilter();
        float sweepDecay = DecayFactor(0.07f), punchDecay = DecayFactor(0.1f), releaseDecay = DecayFactor(0.05f);
        // Velocity also scales the filter sweep, so harder notes are brighter as well as louder:
        // the cutoff starts at 1260 Hz for velocity 1 and at 710 Hz for 0.5.
        float sweep = 1100f * velocity, punch = 0.2f, release = 1f;
        float phase = 0f;
        int attack = Frames(0.004f), held = Frames(hold);
        for (int i = 0; i < output.Length; i++)
        {
            // The test also holds at sample 0, so the cutoff is set before the first Step. Between
            // updates the filter keeps its last setting.
            if (i % ControlInterval == 0) filter.SetCutoff(160f + sweep, 1.6f);
            phase = Advance(phase, f);
            filter.Step(Saw(phase, f / SampleRate));
            float onset = i < attack ? i / (float)attack : 1f;
            // The gain falls from 1.0 to 0.8 as the punch fades and then stays there until the
            // release. The sine bypasses the filter, so the low end remains when the filter
            // closes.
            output[i] = velocity * onset * (0.8f + punch) * release * (0.8f * filter.Low + 0.6f * Sine(phase));
            sweep *= sweepDecay;
            punch *= punchDecay;
            if (i >= held) release *= releaseDecay;
        }
    }

    /// <summary>A soft pad: three slightly detuned saws, low-passed, slow to swell and slow to fade.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PlayPad(Span<float> output, float f, float hold, float velocity)
    {
        var filter = new SynthFilter();
        // Staggered starting phases keep the three saw edges from falling together at the start of
        // the note.
        float a = 0f, b = 0.33f, c = 0.66f;
        // About 8 cents below and above the note: around A4 the outer saws run near 438 and 442 Hz
        // and beat slowly against the middle one.
        float fa = f * 0.9954f, fc = f * 1.0046f;
        float releaseDecay = DecayFactor(0.5f), release = 1f;
        int attack = Frames(0.4f), held = Frames(hold);
        for (int i = 0; i < output.Length; i++)
        {
            // The cutoff drifts between 550 and 1250 Hz once every four seconds, counted from the
            // start of the note.
            if (i % ControlInterval == 0) filter.SetCutoff(900f + 350f * ExactMath.Sin(TwoPi * 0.25f * i / SampleRate), 0.8f);
            a = Advance(a, fa);
            b = Advance(b, f);
            c = Advance(c, fc);
            filter.Step((Saw(a, fa / SampleRate) + Saw(b, f / SampleRate) + Saw(c, fc / SampleRate)) / 3f);
            float onset = i < attack ? i / (float)attack : 1f;
            output[i] = velocity * onset * release * filter.Low;
            // The release is a separate factor from the onset, so a note shorter than the 0.4 s
            // attack starts to fade while it is still swelling.
            if (i >= held) release *= releaseDecay;
        }
    }

    /// <summary>A chip-tune pluck: a narrow pulse through a quickly closing filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PlayChip(Span<float> output, float f, float hold, float velocity)
    {
        var filter = new SynthFilter();
        float sweepDecay = DecayFactor(0.045f), levelDecay = DecayFactor(0.13f), releaseDecay = DecayFactor(0.03f);
        float sweep = 3800f, level = velocity;
        float phase = 0f;
        int attack = Frames(0.002f), held = Frames(hold);
        for (int i = 0; i < output.Length; i++)
        {
            if (i % ControlInterval == 0) filter.SetCutoff(700f + sweep, 1.1f);
            phase = Advance(phase, f);
            filter.Step(Pulse(phase, f / SampleRate, 0.25f));
            float onset = i < attack ? i / (float)attack : 1f;
            output[i] = onset * level * filter.Low;
            sweep *= sweepDecay;
            // The level already falls during the hold; afterwards both factors apply, so it falls
            // faster still.
            level *= i < held ? levelDecay : levelDecay * releaseDecay;
        }
    }

    /// <summary>
    /// A sine drops from 161 Hz towards 46 Hz, with a very short noise click at the front. Hold and
    /// frequency are unused.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void PlayKick(Span<float> output, float f, float hold, float velocity)
    {
        var noise = new SynthNoise(101);
        float dropDecay = DecayFactor(0.028f), levelDecay = DecayFactor(0.17f), clickDecay = DecayFactor(0.0015f);
        float drop = 115f, level = 1f, click = 0.25f;
        float phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            phase = Advance(phase, 46f + drop);
            float y = level * Sine(phase) + click * noise.Next();
            // Velocity is applied after the soft clip, so a quieter kick has the same drive and
            // tone as a loud one.
            output[i] = velocity * SoftClip(1.8f * y);
            drop *= dropDecay;
            level *= levelDecay;
            click *= clickDecay;
        }
    }

    /// <summary>
    /// Band-passed noise for the rattle over a 190 Hz tone that decays about twice as fast, leaving
    /// the rattle to finish the sound.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void PlaySnare(Span<float> output, float f, float hold, float velocity)
    {
        var noise = new SynthNoise(102);
        var filter = new SynthFilter();
        filter.SetCutoff(3200f, 0.6f);
        float rattleDecay = DecayFactor(0.085f), toneDecay = DecayFactor(0.045f);
        float rattle = 1.3f, tone = 0.6f, phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            filter.Step(noise.Next());
            phase = Advance(phase, 190f);
            output[i] = velocity * (rattle * filter.Band + tone * Sine(phase));
            rattle *= rattleDecay;
            tone *= toneDecay;
        }
    }

    /// <summary>A light rim click for the calm track.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PlayRim(Span<float> output, float f, float hold, float velocity)
    {
        var noise = new SynthNoise(103);
        var filter = new SynthFilter();
        // Higher resonance than the snare's filter, 3 against 0.6, makes the noise ring near 1900
        // Hz as a knock instead of a hiss.
        filter.SetCutoff(1900f, 3f);
        float noiseDecay = DecayFactor(0.014f), toneDecay = DecayFactor(0.009f);
        float knock = 1f, tone = 0.5f, phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            filter.Step(noise.Next());
            phase = Advance(phase, 1650f);
            output[i] = velocity * (knock * filter.Band + tone * Sine(phase));
            knock *= noiseDecay;
            tone *= toneDecay;
        }
    }

    /// <summary>
    /// High-passed noise under one decay. The decay length tells a closed hat from an open one, and
    /// separate seeds keep them from using the same noise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void PlayHat(Span<float> output, float velocity, float decay, uint seed)
    {
        var noise = new SynthNoise(seed);
        var filter = new SynthFilter();
        filter.SetCutoff(7500f, 0.9f);
        float factor = DecayFactor(decay), level = velocity;
        for (int i = 0; i < output.Length; i++)
        {
            filter.Step(noise.Next());
            output[i] = level * filter.High;
            level *= factor;
        }
    }

    /// <summary>
    /// Band-passed noise with a swell in place of a plain decay, so the grains build up briefly.
    /// The swell ends at 0.09 s, just inside the instrument's 0.1 s tail.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void PlayShaker(Span<float> output, float f, float hold, float velocity)
    {
        var noise = new SynthNoise(106);
        var filter = new SynthFilter();
        filter.SetCutoff(6500f, 1f);
        for (int i = 0; i < output.Length; i++)
        {
            filter.Step(noise.Next());
            output[i] = velocity * filter.Band * Swell(i / (float)SampleRate, 0.012f, 0.09f);
        }
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using static Slimeherd.Game.Content.SynthMath;

namespace Slimeherd.Game.Content;

/// <summary>
/// A small step sequencer and mixer: parts of notes on a grid of sixteenth notes, rendered into a
/// stereo loop whose length is exactly its bars. Notes ringing past the end wrap round to the
/// start, and the reverb and echo hear the end of the loop before its start, so their tails
/// wrap too: the loop plays seamlessly.
/// </summary>
internal sealed class Song
{
    public const int StepsPerBeat = 4;
    public const int BeatsPerBar = 4;
    public const int StepsPerBar = StepsPerBeat * BeatsPerBar;

    /// <summary>Length of the fade at the end of every rendered note, so no note is cut off with a click.</summary>
    private const float NoteEndFade = 0.01f;

    private readonly List<SongPart> parts = new();

    /// <param name="beatsPerMinute">Chosen so that a sixteenth note is a whole number of samples (105 and 126 are).</param>
    public Song(string name, int beatsPerMinute, int bars)
    {
        Name = name;
        Bars = bars;
        int beatFrames = SampleRate * 60 / beatsPerMinute;
        if (SampleRate * 60 % beatsPerMinute != 0 || beatFrames % StepsPerBeat != 0)
            throw new ArgumentException($"{beatsPerMinute} beats per minute does not give whole samples per step", nameof(beatsPerMinute));
        StepFrames = beatFrames / StepsPerBeat;
    }

    public string Name { get; }

    public int Bars { get; }

    public int StepFrames { get; }

    public int LoopFrames => Bars * StepsPerBar * StepFrames;

    public float StepSeconds => StepFrames / (float)SampleRate;

    public float ReverbLevel { get; init; } = 0.3f;

    public float EchoLevel { get; init; } = 0.35f;

    /// <summary>The echo's delay in steps (3 = a dotted eighth).</summary>
    public int EchoSteps { get; init; } = 3;

    /// <summary>The loudness the finished loop is set to (RMS of the whole loop).</summary>
    public float TargetRms { get; init; } = 0.1f;

    public SongPart Part(Instrument instrument, float gain, float pan = 0f, float reverb = 0f, float echo = 0f)
    {
        var part = new SongPart(instrument, StepsPerBar, gain, pan, reverb, echo);
        parts.Add(part);
        return part;
    }

    /// <summary>The whole loop as interleaved stereo.</summary>
    public float[] Render()
    {
        int frames = LoopFrames;
        var bus = new SongBus(frames);
        // Songs repeat themselves: each distinct note is synthesised once.
        var rendered = new Dictionary<(Instrument, int Midi, int Steps, float Velocity), float[]>();
        foreach (var part in parts)
        {
            foreach (var note in part.Notes)
            {
                var key = (part.Instrument, note.Midi, note.Steps, note.Velocity);
                if (!rendered.TryGetValue(key, out var voice)) rendered[key] = voice = RenderNote(part.Instrument, note);
                AddNote(part, note.Step, voice, bus);
            }
        }
        if (ReverbLevel > 0f) new LoopReverb().AddTo(bus.ReverbSend, bus.Left, bus.Right, ReverbLevel);
        if (EchoLevel > 0f) new LoopEcho(EchoSteps * StepFrames).AddTo(bus.EchoSend, bus.Left, bus.Right, EchoLevel);
        var mix = Interleave(bus);
        Master(mix);
        return mix;
    }

    private float[] RenderNote(Instrument instrument, SongNote note)
    {
        float hold = note.Steps * StepSeconds;
        var voice = new float[Frames(hold + instrument.TailSeconds)];
        instrument.Synth(voice, NoteFrequency(note.Midi), hold, note.Velocity);
        FadeOutEnd(voice, NoteEndFade);
        return voice;
    }

    private void AddNote(SongPart part, int step, float[] voice, SongBus bus)
    {
        int frames = LoopFrames;
        int at = (int)((long)step * StepFrames % frames);
        var rest = voice.AsSpan();
        while (rest.Length > 0)
        {
            // The note in pieces that do not cross the end of the loop.
            int count = Math.Min(rest.Length, frames - at);
            var piece = rest[..count];
            if (part.Pan == 0f)
            {
                AddScaled(piece, bus.Center.AsSpan(at, count), part.Gain);
            }
            else
            {
                AddScaled(piece, bus.Left.AsSpan(at, count), part.Gain * MathF.Min(1f, 1f - part.Pan));
                AddScaled(piece, bus.Right.AsSpan(at, count), part.Gain * MathF.Min(1f, 1f + part.Pan));
            }
            AddScaled(piece, bus.ReverbSend.AsSpan(at, count), part.Gain * part.Reverb);
            AddScaled(piece, bus.EchoSend.AsSpan(at, count), part.Gain * part.Echo);
            rest = rest[count..];
            at = 0;
        }
    }

    /// <summary>bus += voice × gain, several samples at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddScaled(ReadOnlySpan<float> voice, Span<float> bus, float gain)
    {
        if (gain == 0f) return;
        int i = 0;
        int width = Vector<float>.Count;
        for (; i <= voice.Length - width; i += width)
            (new Vector<float>(bus[i..]) + new Vector<float>(voice[i..]) * gain).CopyTo(bus[i..]);
        for (; i < voice.Length; i++) bus[i] += voice[i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float[] Interleave(SongBus bus)
    {
        var mix = new float[bus.Center.Length * 2];
        for (int i = 0; i < bus.Center.Length; i++)
        {
            mix[i * 2] = bus.Left[i] + bus.Center[i];
            mix[i * 2 + 1] = bus.Right[i] + bus.Center[i];
        }
        return mix;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private void Master(float[] mix)
    {
        float rms = Rms(mix);
        if (rms <= 1e-6f) return;
        float gain = TargetRms / rms;
        float peak = 0f;
        foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        gain = MathF.Min(gain, 0.9f / peak);
        for (int i = 0; i < mix.Length; i++) mix[i] *= gain;
    }
}

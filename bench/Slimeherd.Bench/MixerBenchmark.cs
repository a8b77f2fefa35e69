using System.Diagnostics;
using System.Numerics;
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Bench;

/// <summary>
/// What the sound costs: the mixer's time per 10 ms block with every voice busy (the two music
/// tracks through their low-pass and high-pass filters, the rest positioned, pitch-shifted effects),
/// compared with the 10 ms the block lasts; and the time the sound bank takes to synthesise.
/// </summary>
public static class MixerBenchmark
{
    private const int BlockFrames = AudioMixer.SampleRate / 100;
    // Long enough for the runtime to have compiled the mixing loops in full before the measuring starts.
    private const int WarmUpBlocks = 3000;
    private const int MeasuredBlocks = 3000;

    public static void Run(TextWriter output)
    {
        // Goes first because its opening figure is for a cold start. The mixing run asks for a
        // sound bank too and could leave that code already compiled.
        MeasureSynthesis(output);
        MeasureMixing(output);
    }

    private static void MeasureMixing(TextWriter output)
    {
        // The general way first, then the short ways the mixer takes for the common case: the same mix, faster.
        foreach (bool plainly in new[] { true, false })
        {
            var (median, p99, max, allocated, voices) = MeasureMixing(plainly);
            output.WriteLine($"mixer{(plainly ? " (general way only)" : "")}: {voices} voices, 10 ms blocks: median {median:0.000} ms " +
                             $"({median / 10 * 100:0.0}% of the block), p99 {p99:0.000} ms ({p99 / 10 * 100:0.0}%), " +
                             $"max {max:0.000} ms, {allocated} bytes allocated over {MeasuredBlocks} blocks");
        }
    }

    private static (double Median, double P99, double Max, long Allocated, int Voices) MeasureMixing(bool plainly)
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        runtime.Audio.MixesPlainly = plainly;
        var camera = runtime.CreateObject("camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        var manager = AudioSetup.CreateAudioManager(runtime, SoundBank.For(runtime));
        foreach (var track in manager.musics) track.Play();
        manager.lowpass.CutoffFrequency = 5000f;
        manager.highpass.CutoffFrequency = 400f;
        for (int i = 0; i < AudioMixer.MaxVoices - manager.musics.Length; i++)
        {
            var source = runtime.CreateObject($"effect {i}").AddComponent<AudioSource>();
            source.Clip = manager.effects[i % manager.effects.Length];
            source.Loop = true;
            source.Pitch = 0.8f + 0.4f * i / AudioMixer.MaxVoices;
            source.SpatialBlend = 0.5f;
            source.MinDistance = 12f;
            source.Transform.Position = new Vector3(-20f + 40f * i / AudioMixer.MaxVoices, 5f, 0f);
            source.Play();
        }

        var block = new float[BlockFrames * AudioMixer.Channels];
        for (int i = 0; i < WarmUpBlocks; i++) runtime.Audio.Render(block);
        var costs = new double[MeasuredBlocks];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredBlocks; i++)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.Audio.Render(block);
            costs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(costs);
        return (costs[costs.Length / 2], costs[(int)(costs.Length * 0.99)], costs[^1], allocated, runtime.Audio.ActiveVoiceCount);
    }

    private static void MeasureSynthesis(TextWriter output)
    {
        // First as the game makes it, cold: effects on this thread, the two music tracks on workers.
        var clock = Stopwatch.StartNew();
        // Processor time sums over the threads of the process, so with workers busy it can exceed
        // the elapsed time printed beside it.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        SoundBank.Create(EffectSynth.Recipes, new Func<Song>[] { MusicTracks.Menu, MusicTracks.Arena });
        output.WriteLine($"sound bank, first time (compiling included): {clock.Elapsed.TotalMilliseconds:0} ms, " +
                         $"{(Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds:0} ms of processor time");

        // Then once more on one thread, to see the parts.
        clock.Restart();
        foreach (var recipe in EffectSynth.Recipes) recipe.Synthesize();
        // The clock keeps running, so each part is the reading less the parts before it: readings
        // of 300 and then 800 ms make the menu music 500 ms.
        double effects = clock.Elapsed.TotalMilliseconds;
        MusicTracks.Menu().Render();
        double menu = clock.Elapsed.TotalMilliseconds - effects;
        MusicTracks.Arena().Render();
        double arena = clock.Elapsed.TotalMilliseconds - effects - menu;
        output.WriteLine($"sound bank again, on one thread: effects {effects:0} ms, menu music {menu:0} ms, " +
                         $"arena music {arena:0} ms, total {clock.Elapsed.TotalMilliseconds:0} ms");
    }
}

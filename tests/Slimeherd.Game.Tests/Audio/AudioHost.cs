using System.Numerics;
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Audio;

/// <summary>
/// A headless host whose scenes each hold a camera and the audio service (as every scene of the
/// game does), mixing one frame's worth of sound after every frame, as the desktop program does
/// without a device.
/// </summary>
public sealed class AudioHost : IDisposable
{
    public const string FirstScene = "Audio A";
    public const string SecondScene = "Audio B";

    private readonly FrameMixer frameMixer;

    public AudioHost(ulong seed = 3, SettingsStore? settings = null, int firstTrack = SoundBank.MenuTrack)
    {
        Host = new HeadlessHost(seed, settings);
        Runtime.Scenes.Register(FirstScene, rt => Build(rt, firstTrack));
        Runtime.Scenes.Register(SecondScene, rt => Build(rt, SoundBank.MenuTrack));
        Host.LoadScene(FirstScene);
        frameMixer = new FrameMixer(Runtime.Audio);
        Manager = AudioManager.Instance!;
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    /// <summary>The live audio service (the first one made).</summary>
    public AudioManager Manager { get; }

    /// <summary>When set, every mixed frame is added here (interleaved stereo).</summary>
    public List<float>? Heard { get; set; }

    public void Step()
    {
        Host.Step();
        var mixed = frameMixer.Mix(GameClock.TickSeconds);
        if (Heard != null) foreach (float s in mixed) Heard.Add(s);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void RunSeconds(float seconds) => Run(HeadlessHost.TicksIn(seconds));

    /// <summary>Frames run until <paramref name="done"/> holds (checked after each frame), at most <paramref name="limit"/>.</summary>
    public int FramesUntil(Func<bool> done, int limit = 2000)
    {
        for (int frames = 1; frames <= limit; frames++)
        {
            Step();
            if (done()) return frames;
        }
        return -1;
    }

    public List<SoundEffect> LiveEffects() => Runtime.FindAll<SoundEffect>();

    public void Dispose() => Host.Dispose();

    private static void Build(Runtime runtime, int firstTrack)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        AudioSetup.CreateAudioManager(runtime, SoundBank.For(runtime), firstTrack);
    }
}

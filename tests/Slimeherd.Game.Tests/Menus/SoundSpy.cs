using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Menus;

/// <summary>
/// An audio service whose effect slots are silent clips named "slot N", so a test can read which
/// slots were played: every played effect is a sound object named after its clip under the service.
/// </summary>
public sealed class SoundSpy
{
    /// <summary>Two seconds: a played sound object lives a little longer than its clip, long enough to be seen.</summary>
    private const int ClipFrames = 88200;

    private readonly HashSet<long> heard = new();

    public SoundSpy(Runtime runtime)
    {
        using (runtime.SuspendWake())
        {
            var obj = runtime.CreateObject(AudioSetup.ObjectName);
            var music = runtime.CreateObject("Music", obj.Transform);
            var track = music.AddComponent<AudioSource>();
            Manager = obj.AddComponent<AudioManager>();
            Manager.musics = new[] { track, music.AddComponent<AudioSource>() };
            Manager.curMusic = track;
            Manager.effects = Enumerable.Range(0, SoundBank.EffectSlotCount)
                .Select(i => new AudioClip("slot " + i, new float[ClipFrames])).ToArray();
            Manager.effectTemplate = AudioSetup.EffectTemplate();
            Manager.lowpass = music.AddComponent<LowPassFilter>();
            Manager.highpass = music.AddComponent<HighPassFilter>();
        }
    }

    public AudioManager Manager { get; }

    /// <summary>The slots played since the last call, in the order they were played.</summary>
    public List<int> TakeNew()
    {
        var played = new List<(long Id, int Slot)>();
        foreach (var child in Manager.Transform.Children)
        {
            var obj = child.Object;
            if (!obj.Name.StartsWith("slot ", StringComparison.Ordinal) || !heard.Add(obj.Id)) continue;
            played.Add((obj.Id, int.Parse(obj.Name[5..])));
        }
        return played.OrderBy(p => p.Id).Select(p => p.Slot).ToList();
    }
}

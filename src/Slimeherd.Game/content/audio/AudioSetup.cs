using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Content;

/// <summary>
/// Builds the audio service for a scene: an "AudioManager" object with the music tracks on a
/// "Music" child (so they are kept with it across scene loads), the low-pass and high-pass filters
/// on that child, the effect clips and the template of a played effect.
/// </summary>
public static class AudioSetup
{
    public const string ObjectName = "AudioManager";

    /// <summary>Level of each music track until the player's setting or a change says otherwise.</summary>
    public const float StartMusicVolume = 0.5f;

    /// <summary>
    /// A new audio service playing <paramref name="firstTrack"/>. When another one already lives,
    /// this copy removes itself as it wakes and the live one goes on; prefer <see cref="Ensure"/>.
    /// </summary>
    public static AudioManager CreateAudioManager(Runtime runtime, SoundBank bank, int firstTrack = SoundBank.MenuTrack)
    {
        using (runtime.SuspendWake())
        {
            var obj = runtime.CreateObject(ObjectName);
            var music = runtime.CreateObject("Music", obj.Transform);
            var tracks = bank.Music.Select(clip => CreateTrack(music, clip)).ToArray();
            var lowpass = music.AddComponent<LowPassFilter>();
            lowpass.CutoffFrequency = AudioManager.LowpassOffCutoff;
            lowpass.Resonance = 1f;
            var highpass = music.AddComponent<HighPassFilter>();
            highpass.CutoffFrequency = AudioManager.HighpassOffCutoff;
            highpass.Resonance = 1f;
            int first = Math.Clamp(firstTrack, 0, Math.Max(0, tracks.Length - 1));
            if (tracks.Length > 0) tracks[first].PlayOnAwake = true;

            var manager = obj.AddComponent<AudioManager>();
            manager.musics = tracks;
            manager.curMusic = tracks.Length > 0 ? tracks[first] : music.AddComponent<AudioSource>();
            manager.effects = bank.Effects.ToArray();
            manager.effectTemplate = EffectTemplate();
            manager.lowpass = lowpass;
            manager.highpass = highpass;
            obj.AddComponent<FocusMute>();
            return manager;
        }
    }

    /// <summary>The live audio service, or a new one made with the shared sound bank.</summary>
    public static AudioManager Ensure(Runtime runtime, int firstTrack = SoundBank.MenuTrack) =>
        runtime.Services.Get<AudioManager>() ?? CreateAudioManager(runtime, SoundBank.For(runtime), firstTrack);

    /// <summary>An object of the scene being built that switches the music to <paramref name="track"/> on its first frame.</summary>
    public static MusicCue CreateMusicCue(Runtime runtime, int track)
    {
        var cue = runtime.CreateObject("MusicCue").AddComponent<MusicCue>();
        cue.track = track;
        return cue;
    }

    /// <summary>
    /// The sound object every effect is played on: half positioned, so effects lean toward the side
    /// of the screen they happen on without fading much within the arena.
    /// </summary>
    public static Template<SoundEffect> EffectTemplate() => Template<SoundEffect>.Pooled("SoundEffect", runtime =>
    {
        var obj = runtime.CreateObject("SoundEffect");
        var source = obj.AddComponent<AudioSource>();
        source.SpatialBlend = 0.5f;
        source.MinDistance = 12f;
        source.MaxDistance = 60f;
        source.Priority = AudioSource.DefaultPriority;
        var effect = obj.AddComponent<SoundEffect>();
        effect.audioSource = source;
        return effect;
    });

    private static AudioSource CreateTrack(SceneObject holder, AudioClip clip)
    {
        var track = holder.AddComponent<AudioSource>();
        track.Clip = clip;
        track.Loop = true;
        track.Volume = StartMusicVolume;
        track.Priority = AudioSource.HighestPriority;
        return track;
    }
}

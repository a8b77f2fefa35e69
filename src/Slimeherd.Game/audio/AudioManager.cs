using System.Numerics;
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// The game's one audio service: the music tracks with their pitch and filter glides, the sound
/// volume, and every sound effect, played as a short-lived positioned sound object. It keeps its
/// object alive across scene loads; a later copy removes itself.
/// </summary>
/// <remarks>
/// Besides its own rules it remembers the two volumes in the settings: "MusicVolume" (the music
/// slider's value) and "SoundVolume" (<see cref="volume"/>), both in thousandths, restored when the
/// service wakes and saved once a changed value has held still for a few frames.
/// </remarks>
public sealed class AudioManager : Behaviour
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundVolumeKey = "SoundVolume";

    /// <summary>The music slider's value is scaled by this before it reaches the music.</summary>
    public const float MusicVolumeFactor = 1.5f;

    public const float PitchStepPerFrame = 0.0015f;
    public const float LowpassOnCutoff = 5000f;
    public const float LowpassOffCutoff = 22000f;
    public const float LowpassStepPerFrame = 56.250004f;
    public const float HighpassOnCutoff = 400f;
    public const float HighpassOffCutoff = 10f;
    public const float HighpassStepPerFrame = 3.7500002f;

    /// <summary>Frames a changed volume must hold still before it is written to the settings.</summary>
    private const int SaveAfterStillFrames = 15;

    /// <summary>The current music track; other code sets its pitch and volume directly.</summary>
    public AudioSource curMusic = null!;

    /// <summary>All music tracks; index 0 is the default track.</summary>
    public AudioSource[] musics = Array.Empty<AudioSource>();

    /// <summary>The sound-effect volume; every effect's volume is multiplied by it.</summary>
    public float volume = 0.5f;

    /// <summary>The music volume last set by <see cref="ChangeMusicVolume"/> (after its factor).</summary>
    public float musVolume = 0.5f;

    public Template<SoundEffect> effectTemplate = null!;

    /// <summary>The effect slots.</summary>
    public AudioClip[] effects = Array.Empty<AudioClip>();

    public LowPassFilter lowpass = null!;
    public HighPassFilter highpass = null!;

    /// <summary>The track that was current before the last <see cref="ChangeMusic"/>.</summary>
    public AudioSource? prevMusic;

    /// <summary>Progress of the outgoing track's fade, 0 to 1.</summary>
    public float fadeOutPos;

    /// <summary>−1 until the new track has started, then the progress of its fade-in, 0 to 1.</summary>
    public float fadeInPos;

    public float fadeOutDuration = 1f;
    public float fadeInDuration = 3f;
    public bool doingLowpass;
    public bool doingHighpass;

    private bool fadingOut;
    private bool fadingIn;
    private float fadeOutFrom;
    private float? unsavedMusicSlider;
    private int musicStillFrames;
    private float savedSoundVolume;
    private int soundStillFrames;
    private float lastSeenSoundVolume;

    public static AudioManager? Instance => Runtime.Current?.Services.Get<AudioManager>();

    public override void Awake()
    {
        if (!Runtime.Services.Register(this)) return;
        KeepAlive();
        RestoreVolumes();
    }

    public override void Update()
    {
        bool highpassOn = doingHighpass;
        bool lowpassOn = doingLowpass;
        curMusic.Pitch = GameMath.MoveTowards(curMusic.Pitch, 1f, PitchStepPerFrame);
        lowpass.CutoffFrequency = GameMath.MoveTowards(lowpass.CutoffFrequency,
            lowpassOn ? LowpassOnCutoff : LowpassOffCutoff, LowpassStepPerFrame);
        highpass.CutoffFrequency = GameMath.MoveTowards(highpass.CutoffFrequency,
            highpassOn ? HighpassOnCutoff : HighpassOffCutoff, HighpassStepPerFrame);
        StepMusicFades();
        SaveVolumesWhenStill();
    }

    public override void OnDestroy()
    {
        if (Runtime.Services.Get<AudioManager>() != this) return;
        SaveSoundVolume();
        SaveMusicVolume();
    }

    public void PlayEffectAt(AudioClip clip, Vector3 pos, float volume, bool pitchShift = true, int priority = 128)
    {
        if (clip == null)
        {
            Log.Once("audio:null-clip", LogLevel.Error, "a sound effect without a clip was asked for; nothing plays");
            return;
        }
        var effect = Instantiate(effectTemplate, pos, Quaternion.Identity);
        effect.Play(clip, volume, pitchShift);
        effect.Transform.SetParent(Transform, true);
        effect.audioSource.Priority = priority;
    }

    public void PlayEffectAt(AudioClip clip, Vector3 pos, bool pitchShift = true, int priority = 128) =>
        PlayEffectAt(clip, pos, 1f, pitchShift, priority);

    public void PlayEffectAt(int effect, Vector3 pos, bool pitchShift = true, int priority = 128) =>
        PlayEffectAt(effect, pos, 1f, pitchShift, priority);

    public void PlayEffectAt(int effect, Vector3 pos, float volume, bool pitchShift = true, int priority = 128)
    {
        if (effect < 0 || effect >= effects.Length)
        {
            Log.Once($"audio:slot:{effect}", LogLevel.Error,
                $"sound effect slot {effect} does not exist (there are {effects.Length}); nothing plays");
            return;
        }
        PlayEffectAt(effects[effect], pos, volume, pitchShift, priority);
    }

    public void ChangeMusic(int next, float fadeOutDur, float fadeInDur, float startDelay)
    {
        if (next < 0 || next >= musics.Length)
        {
            Log.Error($"music track {next} does not exist (there are {musics.Length}); the music stays");
            return;
        }
        fadeOutDuration = fadeOutDur;
        fadeInDuration = fadeInDur;
        StopUnfinishedFadeOut(musics[next]);
        prevMusic = curMusic;
        fadeOutPos = 0f;
        fadeInPos = -1f;
        curMusic = musics[next];
        prevMusic.Time = 0f;
        fadingOut = prevMusic != curMusic;
        fadeOutFrom = prevMusic.Volume;
        fadingIn = false;
        Invoke(nameof(StartNext), startDelay);
    }

    public void BackToDefaultMusic()
    {
        if (musics.Length > 0 && curMusic != musics[0]) ChangeMusic(0, 0.5f, 2f, 1f);
    }

    public void StartNext()
    {
        fadeInPos = 0f;
        curMusic.Time = 0f;
        curMusic.Volume = 0f;
        curMusic.Play();
        fadingIn = true;
    }

    public void Lowpass(bool state = true)
    {
        doingHighpass = false;
        doingLowpass = state;
    }

    public void Highpass(bool state = true)
    {
        doingLowpass = false;
        doingHighpass = state;
    }

    public void ChangeMusicVolume(float vol)
    {
        curMusic.Volume = vol * MusicVolumeFactor;
        musVolume = vol * MusicVolumeFactor;
        unsavedMusicSlider = vol;
        musicStillFrames = 0;
    }

    /// <summary>
    /// The fades of a music change: the outgoing track down to silence over
    /// <see cref="fadeOutDuration"/> (then it stops), the new one up to <see cref="musVolume"/> over
    /// <see cref="fadeInDuration"/> once it has started. Scaled game time, like the start delay.
    /// </summary>
    private void StepMusicFades()
    {
        float dt = Time.DeltaTime;
        if (fadingOut && prevMusic != null)
        {
            fadeOutPos = Progress(fadeOutPos, dt, fadeOutDuration);
            prevMusic.Volume = fadeOutFrom * (1f - fadeOutPos);
            if (fadeOutPos >= 1f)
            {
                prevMusic.Stop();
                fadingOut = false;
            }
        }
        if (fadingIn && fadeInPos >= 0f)
        {
            fadeInPos = Progress(fadeInPos, dt, fadeInDuration);
            curMusic.Volume = musVolume * fadeInPos;
            if (fadeInPos >= 1f) fadingIn = false;
        }
    }

    private static float Progress(float position, float dt, float duration) =>
        duration > 0f ? MathF.Min(1f, position + dt / duration) : 1f;

    /// <summary>A track still fading out when the next change begins is silenced, unless it is coming back.</summary>
    private void StopUnfinishedFadeOut(AudioSource next)
    {
        if (fadingOut && prevMusic != null && prevMusic != curMusic && prevMusic != next) prevMusic.Stop();
    }

    private void RestoreVolumes()
    {
        if (Settings.HasKey(MusicVolumeKey))
        {
            float slider = FromThousandths(Settings.GetInt(MusicVolumeKey));
            musVolume = slider * MusicVolumeFactor;
            if (curMusic != null) curMusic.Volume = musVolume;
        }
        if (Settings.HasKey(SoundVolumeKey)) volume = FromThousandths(Settings.GetInt(SoundVolumeKey));
        savedSoundVolume = volume;
        lastSeenSoundVolume = volume;
    }

    private void SaveVolumesWhenStill()
    {
        if (unsavedMusicSlider != null && ++musicStillFrames >= SaveAfterStillFrames) SaveMusicVolume();
        if (volume != lastSeenSoundVolume)
        {
            lastSeenSoundVolume = volume;
            soundStillFrames = 0;
        }
        else if (volume != savedSoundVolume && ++soundStillFrames >= SaveAfterStillFrames)
        {
            SaveSoundVolume();
        }
    }

    private void SaveMusicVolume()
    {
        if (unsavedMusicSlider is not float slider) return;
        Settings.SetInt(MusicVolumeKey, ToThousandths(slider));
        unsavedMusicSlider = null;
    }

    private void SaveSoundVolume()
    {
        if (volume == savedSoundVolume) return;
        Settings.SetInt(SoundVolumeKey, ToThousandths(volume));
        savedSoundVolume = volume;
    }

    private static float FromThousandths(int stored) => Math.Clamp(stored, 0, 1000) / 1000f;

    private static int ToThousandths(float value) =>
        float.IsFinite(value) ? (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 1000f) : 0;
}

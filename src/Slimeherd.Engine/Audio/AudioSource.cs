using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Audio;

/// <summary>
/// Plays a clip at the object's position. A source sounds through one mixer voice at a time: a new
/// <see cref="Play"/> or <see cref="PlayOnce"/> replaces what it was playing. Voices are handed out
/// at the next mixed block, so settings made in the same frame as the play (priority, pitch) count.
/// Disabling the object stops the source.
/// </summary>
public sealed class AudioSource : Component, IRenewable
{
    public const int HighestPriority = 0;
    public const int LowestPriority = 256;
    public const int DefaultPriority = 128;

    private AudioClip? clip;
    private float volume;
    private float pitch;
    private int priority;
    private float spatialBlend;
    private float minDistance;
    private float maxDistance;
    private bool inMixer;

    public AudioSource() => SetNew();

    void IRenewable.ResetToNew() => SetNew();

    private void SetNew()
    {
        clip = null;
        volume = 1f;
        pitch = 1f;
        priority = DefaultPriority;
        spatialBlend = 0f;
        minDistance = 1f;
        maxDistance = 500f;
        inMixer = false;
        Loop = false;
        PlayOnAwake = false;
        PlayingClip = null;
        PlaysOnce = false;
        OnceVolume = 1f;
        Position = 0;
        StartPending = false;
        VoiceIndex = -1;
        QueuedToStart = false;
    }

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            Stop();
            clip = value;
        }
    }

    /// <summary>Loudness factor, 0 or more (1 plays the clip as it is).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsFinite(value)) volume = MathF.Max(0f, value);
        }
    }

    /// <summary>Playback rate: 2 plays an octave higher in half the time. Kept within 0 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (float.IsFinite(value)) pitch = Math.Clamp(value, 0f, 3f);
        }
    }

    /// <summary>Whether <see cref="Play"/> starts over at the end of the clip (<see cref="PlayOnce"/> never loops).</summary>
    public bool Loop { get; set; }

    /// <summary>Starts <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 (most important) to 256; when voices run short the lower number wins.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, HighestPriority, LowestPriority);
    }

    /// <summary>0 plays flat (centred, full level); 1 pans and fades with the distance to the listener.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set
        {
            if (float.IsFinite(value)) spatialBlend = GameMath.Clamp01(value);
        }
    }

    /// <summary>Within this distance of the listener a positioned sound plays at full level.</summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            if (float.IsFinite(value)) minDistance = MathF.Max(0.01f, value);
        }
    }

    /// <summary>Beyond this distance a positioned sound grows no quieter.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            if (float.IsFinite(value)) maxDistance = MathF.Max(0.01f, value);
        }
    }

    /// <summary>True from a play until the clip ends, the source is stopped, or the mixer refuses or takes its voice.</summary>
    public bool IsPlaying => StartPending || VoiceIndex >= 0;

    /// <summary>The playback position in seconds of the clip (not of the pitched output).</summary>
    public float Time
    {
        get => (float)(Position / AudioMixer.SampleRate);
        set
        {
            if (!float.IsFinite(value)) return;
            var playing = IsPlaying ? PlayingClip : clip;
            double frames = Math.Max(0.0, value) * AudioMixer.SampleRate;
            if (playing != null) frames = Math.Min(frames, playing.FrameCount);
            Position = frames;
            if (VoiceIndex >= 0) Mixer.Jumped(this);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the current <see cref="Time"/>, or from the start when already playing.</summary>
    public void Play()
    {
        if (clip == null) return;
        if (IsPlaying) Position = 0;
        PlayingClip = clip;
        PlaysOnce = false;
        OnceVolume = 1f;
        RequestVoice();
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once from its start at <see cref="Volume"/> × <paramref name="volumeScale"/>,
    /// without changing <see cref="Clip"/> or looping.
    /// </summary>
    public void PlayOnce(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        Position = 0;
        PlayingClip = oneShot;
        PlaysOnce = true;
        OnceVolume = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f;
        RequestVoice();
    }

    /// <summary>Stops playback and rewinds to the start.</summary>
    public void Stop()
    {
        if (IsPlaying && inMixer) Mixer.Release(this);
        StartPending = false;
        Position = 0;
    }

    private AudioMixer Mixer => Runtime.Audio;

    // What the mixer reads and writes.
    internal AudioClip? PlayingClip { get; private set; }

    internal bool PlaysOnce { get; private set; }

    internal float OnceVolume { get; private set; }

    internal bool PlaysLooped => Loop && !PlaysOnce;

    /// <summary>Position in sample frames of the playing clip.</summary>
    internal double Position { get; set; }

    internal bool StartPending { get; set; }

    internal int VoiceIndex { get; set; }

    /// <summary>Whether it waits in the mixer's list of sources to start at the next block.</summary>
    internal bool QueuedToStart { get; set; }

    private void RequestVoice()
    {
        StartPending = true;
        if (inMixer) Mixer.RequestStart(this);
    }

    /// <summary>The mixer ended this source's playback: the clip ran out, or the voice was refused or taken.</summary>
    internal void PlaybackEnded()
    {
        VoiceIndex = -1;
        StartPending = false;
        Position = 0;
    }

    internal override void EngineEnable()
    {
        inMixer = true;
        if (PlayOnAwake && !IsPlaying) Play();
        else if (StartPending) Mixer.RequestStart(this);
    }

    internal override void EngineDisable() => LeaveMixer();

    internal override void EngineDestroy() => LeaveMixer();

    private void LeaveMixer()
    {
        if (!inMixer) return;
        Stop();
        inMixer = false;
    }
}

using Raylib_cs;
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;

namespace Slimeherd.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through a Raylib audio stream (44.1 kHz, 16-bit stereo), and writes it to
/// a WAV file when asked. Without an audio device the game runs silently (logged once) and the mix
/// goes on, one frame's worth of samples per frame, so playback advances and the recording is made.
/// </summary>
/// <remarks>
/// Use: create it after the window, call <see cref="Update"/> once a frame after
/// the frame's ticks with the seconds they stand for, and dispose it before closing the window.
/// With a device the recording holds exactly what was fed to the stream; without one, exactly what
/// was mixed for the frames.
/// </remarks>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>Frames per stream buffer; raylib keeps two, and every write must fill one whole.</summary>
    public const int BufferFrames = 4096;

    /// <summary>Buffers refilled in one frame at most, in case the stream keeps asking.</summary>
    private const int MaxRefillsPerFrame = 4;

    private readonly GameLog log;
    private readonly WavWriter? recorder;
    private AudioMixer mixer;
    private FrameMixer? silentMixer;
    private readonly float[] block = new float[BufferFrames * AudioMixer.Channels];
    private readonly short[] pcm = new short[BufferFrames * AudioMixer.Channels];
    private AudioStream stream;
    private bool disposed;

    public RaylibAudioOutput(AudioMixer mixer, GameLog log, string? recordPath)
    {
        this.mixer = mixer;
        this.log = log;
        recorder = recordPath != null ? WavWriter.Open(recordPath, log) : null;
        HasDevice = OpenStream();
        if (!HasDevice)
        {
            log.Once("audio:no-device", LogLevel.Warning, "sound: no audio device was found; the game runs silently"
                + (recorder != null ? " and the mix is still recorded" : ""));
            silentMixer = new FrameMixer(mixer, recorder);
        }
    }

    /// <summary>True when the mix is heard through a device.</summary>
    public bool HasDevice { get; }

    /// <summary>
    /// Plays another mixer's sound from now on (a replay watched from the game, then the game again): one
    /// device, one stream, whichever runtime is the one ticking.
    /// </summary>
    public void Play(AudioMixer next)
    {
        if (ReferenceEquals(next, mixer)) return;
        mixer = next;
        if (!HasDevice) silentMixer = new FrameMixer(next, recorder);
    }

    public AudioMixer Mixer => mixer;

    /// <summary>Feeds the stream as it needs samples, or mixes <paramref name="frameSeconds"/> of sound when there is no device.</summary>
    public void Update(float frameSeconds)
    {
        if (disposed) return;
        if (!HasDevice)
        {
            silentMixer!.Mix(frameSeconds);
            return;
        }
        for (int i = 0; i < MaxRefillsPerFrame && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Render(block);
            recorder?.Write(block);
            for (int s = 0; s < block.Length; s++) pcm[s] = WavWriter.ToPcm16(block[s]);
            fixed (short* data = pcm) Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        recorder?.Dispose();
        if (!HasDevice) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    private bool OpenStream()
    {
        // The search for a device talks a lot when it finds none; the one line above says it instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrors.Silenced()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return false;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Error("the audio stream could not be opened");
            Raylib.CloseAudioDevice();
            return false;
        }
        Raylib.PlayAudioStream(stream);
        log.Info("sound: playing through the audio device");
        return true;
    }
}

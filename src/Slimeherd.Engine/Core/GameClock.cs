namespace Slimeherd.Engine.Core;

/// <summary>The one clock of a host: frame times, game time and the time scale.</summary>
public sealed class GameClock
{
    /// <summary>The fixed physics step, in seconds of scaled time.</summary>
    public const float FixedDeltaTime = 1f / 50f;

    /// <summary>A frame never counts for more than this, so a stall drops time instead of queueing steps.</summary>
    public const float MaxFrameTime = 0.1f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, clamped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public float Time => (float)ScaledTime;

    /// <summary>Real seconds since the host started.</summary>
    public float UnscaledTime => (float)RealTime;

    internal double ScaledTime { get; private set; }

    internal double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        UnscaledDeltaTime = MathF.Min(realSeconds, MaxFrameTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        ScaledTime += DeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }
}

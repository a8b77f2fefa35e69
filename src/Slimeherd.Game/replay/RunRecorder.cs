using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// Records a run from its first tick to its end, continues included: every tick's input record, and at
/// the end what the run reached. The run ends when its scene goes (play again, the menu, a reload) or the
/// game quits; the replay is then kept in the data folder (<see cref="ReplayLibrary"/>).
/// </summary>
public sealed class RunRecorder : Behaviour
{
    public const string ObjectName = "Run Recorder";

    private readonly PackedWriter records = new();
    private readonly InputRecordCodec.Writer encoder = new();
    private Runtime? owner;
    private string scene = "";
    private ulong seed;
    private int windowWidth;
    private int windowHeight;
    private bool windowFocused;
    private List<RunSetting> settings = new();
    private Flock? flock;
    private int frames;
    private ReplayClaim? finalClaim;

    /// <summary>The finished replay, once the run has ended.</summary>
    public Replay? Finished { get; private set; }

    public int Frames => frames;

    /// <summary>Hears the finished replay once, when the recording ends.</summary>
    public event Action<Replay>? Ended;

    internal static RunRecorder Create(Runtime runtime, string scene, ulong seed)
    {
        var recorder = runtime.CreateObject(ObjectName).AddComponent<RunRecorder>();
        recorder.owner = runtime;
        recorder.scene = scene;
        recorder.seed = seed;
        recorder.windowWidth = runtime.Screen.Width;
        recorder.windowHeight = runtime.Screen.Height;
        recorder.windowFocused = runtime.Screen.HasFocus;
        recorder.settings = RunSettings.Take(runtime.Settings);
        runtime.InputRecorded += recorder.Record;
        return recorder;
    }

    /// <summary>The recorder of the run under way, if any.</summary>
    public static RunRecorder? Current(Runtime runtime) => runtime.FindAll<RunRecorder>().LastOrDefault(r => r.Finished == null);

    public override void Start() => flock = Runtime.Find<Flock>();

    /// <summary>The run so far, as a replay claiming what it has reached now.</summary>
    public Replay Snapshot() => Build(finalClaim ?? ClaimNow());

    /// <summary>Ends the recording now (it also ends by itself with its scene), keeps the replay and returns it.</summary>
    public Replay Finish()
    {
        if (Finished != null) return Finished;
        if (owner != null) owner.InputRecorded -= Record;
        var replay = Snapshot();
        Finished = replay;
        // A scene left before its first tick held no run to keep.
        if (replay.Claim.Frames == 0) return replay;
        if (ReplayLibrary.Of(Runtime) is { } library && library.Keep(replay) is { } path)
            Log.Info($"replay kept: {path} (score {replay.Claim.Score}, {replay.Claim.Frames} frames)");
        Ended?.Invoke(replay);
        return replay;
    }

    public override void OnDestroy() => Finish();

    private void Record(InputFrame frame)
    {
        if (finalClaim != null) return;
        if (frames == ReplayFile.MaxFrames)
        {
            // Full: the run goes on unrecorded, and the replay claims what it had reached by then.
            finalClaim = ClaimNow();
            Log.Warn($"the run's recording is full after {frames} frames; the rest of the run is not recorded");
            return;
        }
        encoder.Write(frame, records);
        frames++;
    }

    private ReplayClaim ClaimNow()
    {
        var run = flock ?? Runtime.Find<Flock>();
        return new ReplayClaim(run?.score ?? 0, run?.eats ?? 0, frames, run?.continues ?? 0);
    }

    private Replay Build(ReplayClaim claim) => new()
    {
        Build = BuildId.Current,
        Scene = scene,
        Seed = seed,
        Platform = Runtime.Platform,
        Development = Runtime.Options.Development,
        WindowWidth = windowWidth,
        WindowHeight = windowHeight,
        WindowFocused = windowFocused,
        Settings = settings,
        Claim = claim,
        Records = records.Written.ToArray(),
    };
}

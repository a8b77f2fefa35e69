using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;

namespace Slimeherd.Engine.Hosting;

/// <summary>
/// Runs the frame loop with a fixed frame time, scripted input, no window and no sound device.
/// Tests and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(ulong seed = 1, float frameTime = DefaultFrameTime, SettingsStore? settings = null,
        int screenWidth = 1280, int screenHeight = 720, GameLog? log = null)
    {
        FrameTime = frameTime;
        Input = new ScriptedInput();
        Log = log ?? new GameLog { EchoToConsole = false };
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Log = Log,
            Settings = settings ?? SettingsStore.InMemory(Log),
            InputSource = Input,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Development = true,
        });
    }

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; }

    public GameLog Log { get; }

    public float FrameTime { get; set; }

    /// <summary>Runs one frame; <paramref name="script"/> may set the input of that frame first.</summary>
    public void Step(Action<ScriptedInput>? script = null)
    {
        script?.Invoke(Input);
        Runtime.Frame(FrameTime);
    }

    public void Run(int frames, Action<ScriptedInput, int>? script = null)
    {
        for (int i = 0; i < frames; i++)
        {
            script?.Invoke(Input, i);
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        Run(frames);
    }

    public bool LoadScene(string name) => Runtime.Scenes.LoadNow(name);

    public void Dispose() => Runtime.Dispose();
}

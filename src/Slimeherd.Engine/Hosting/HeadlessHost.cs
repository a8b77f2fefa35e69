using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;

namespace Slimeherd.Engine.Hosting;

/// <summary>
/// Runs the simulation tick by tick with scripted input, no window and no sound device. Tests and
/// benchmarks drive the game through it; a step is one tick.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(ulong seed = 1, SettingsStore? settings = null,
        int screenWidth = 1280, int screenHeight = 720, GameLog? log = null, int? simulationThreads = null, string? dataFolder = null)
    {
        Input = new ScriptedInput(screenWidth, screenHeight);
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
            DataFolder = dataFolder,
            SimulationThreads = simulationThreads ?? RuntimeOptions.DefaultSimulationThreads,
        });
    }

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; }

    public GameLog Log { get; }

    /// <summary>Runs one tick; <paramref name="script"/> may set the input of that tick first.</summary>
    public void Step(Action<ScriptedInput>? script = null)
    {
        script?.Invoke(Input);
        Runtime.Tick();
    }

    public void Run(int ticks, Action<ScriptedInput, int>? script = null)
    {
        for (int i = 0; i < ticks; i++)
        {
            script?.Invoke(Input, i);
            Runtime.Tick();
        }
    }

    /// <summary>Runs ticks until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Run(TicksIn(seconds));

    /// <summary>The whole number of ticks nearest to <paramref name="seconds"/>.</summary>
    public static int TicksIn(float seconds) => (int)MathF.Round(seconds * GameClock.TicksPerSecond);

    public bool LoadScene(string name) => Runtime.Scenes.LoadNow(name);

    public void Dispose() => Runtime.Dispose();
}

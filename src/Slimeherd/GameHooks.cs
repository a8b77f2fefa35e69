using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Game;

namespace Slimeherd.Desktop;

/// <summary>The parts of the game that only unattended runs use.</summary>
public static class GameHooks
{
    /// <summary>The input for --demo: the game's demo pilot steering on top of the devices, playing one run after another.</summary>
    public static IInputSource DemoInput(Runtime runtime, IInputSource devices) => new DemoPilot(runtime, devices) { PlaysAgain = true };

    /// <summary>The game's one-line summary of a run, printed when --frames ends it; null outside a run.</summary>
    public static string? RunSummary(Runtime runtime) => Slimeherd.Game.RunSummary.Describe(runtime);
}

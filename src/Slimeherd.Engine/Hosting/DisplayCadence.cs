using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Engine.Hosting;

/// <summary>
/// Plays a headless host as the window plays the game on a display of a given refresh: each drawn frame
/// adds one refresh of real time to the same tick accumulator, runs the ticks it asks for with the drawn
/// state remembered before the last, and leaves the fraction to draw at. Tests and the benchmark measure
/// what such a display shows through it, without a window.
/// </summary>
public sealed class DisplayCadence
{
    private readonly HeadlessHost host;
    private readonly double frameSeconds;
    private readonly TickAccumulator ticks = new();

    public DisplayCadence(HeadlessHost host, double refreshHz)
    {
        if (!(refreshHz > 0)) throw new ArgumentOutOfRangeException(nameof(refreshHz), "a display refreshes a positive number of times a second");
        this.host = host;
        frameSeconds = 1.0 / refreshHz;
    }

    /// <summary>Ticks run so far.</summary>
    public long Ticks { get; private set; }

    /// <summary>One drawn frame's ticks; <paramref name="script"/> sets each tick's input first. Returns the ticks run.</summary>
    public int NextFrame(Action<ScriptedInput>? script = null)
    {
        int due = ticks.TicksFor(frameSeconds);
        var between = host.Runtime.Render.Interpolation;
        for (int i = 0; i < due; i++)
        {
            if (i == due - 1) between.Remember();
            host.Step(script);
            Ticks++;
        }
        between.Fraction = (float)ticks.Fraction;
        return due;
    }
}

using System.Diagnostics;
using System.Globalization;
using Slimeherd.Engine.Core;

namespace Slimeherd.Desktop;

/// <summary>
/// Says in the log how fast the window drew in each state (playing, paused, behind other windows, minimised)
/// when the state changes, so the frame caps can be checked on any machine from the log alone.
/// </summary>
public sealed class FrameRateLog(GameLog log)
{
    private const double ShortestWorthSaying = 0.5;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private FrameConditions? state;
    private double since;
    private int frames;
    private int drawn;

    /// <summary>Counts a frame of <paramref name="conditions"/>; <paramref name="wasDrawn"/> is false for a minimised window's wake.</summary>
    public void Frame(FrameConditions conditions, bool wasDrawn)
    {
        if (state != conditions)
        {
            Say();
            state = conditions;
            since = clock.Elapsed.TotalSeconds;
            frames = 0;
            drawn = 0;
        }
        frames++;
        if (wasDrawn) drawn++;
    }

    /// <summary>Says the state so far (also when the game closes).</summary>
    public void Say()
    {
        double seconds = clock.Elapsed.TotalSeconds - since;
        if (state is not { } s || seconds < ShortestWorthSaying) return;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frame rate: {Describe(s)} for {seconds:F1} s, {frames / seconds:F1} frames a second, {drawn / seconds:F1} drawn"));
    }

    private static string Describe(FrameConditions s) =>
        s.Minimised ? "minimised" : s.Paused ? (s.Focused ? "paused" : "paused, behind other windows") : s.Focused ? "playing" : "playing behind other windows";
}

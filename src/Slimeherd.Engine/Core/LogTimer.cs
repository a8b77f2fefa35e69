using System.Diagnostics;
using System.Globalization;

namespace Slimeherd.Engine.Core;

/// <summary>
/// Real elapsed time for a log line ("... took 0.004127"). Simulation code keeps the game clock; this is the
/// one wall-clock reading it may make, and it hands out only text, so nothing can steer the game by it.
/// </summary>
public readonly struct LogTimer
{
    private readonly long started;

    private LogTimer(long started) => this.started = started;

#pragma warning disable RS0030 // a log line's measured time is not simulation time: it comes out as text only
    public static LogTimer Start() => new(Stopwatch.GetTimestamp());

    /// <summary>Seconds since <see cref="Start"/>, to the microsecond, in invariant digits.</summary>
    public string SecondsText() => Stopwatch.GetElapsedTime(started).TotalSeconds.ToString("0.######", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
}

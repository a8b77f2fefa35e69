using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Slimeherd.Desktop;

/// <summary>
/// The display the window is on and that display's refresh rate. Asking the system for them takes a round trip to
/// the window system, so they are asked again only when the window has moved, or once a second (a display's mode
/// can change under a still window), not every frame.
/// </summary>
public sealed class MonitorTracker
{
    public const double RecheckSeconds = 1.0;

    private Vector2 lastPosition;
    private long lastCheck;
    private bool checkedOnce;

    public int Monitor { get; private set; }

    /// <summary>The refresh rate in Hz, 0 where the display does not say.</summary>
    public int RefreshHz { get; private set; }

    /// <summary>Asks for the display again if the window is at another place than at the last ask, or a second has gone by.</summary>
    public void Update()
    {
        var at = Raylib.GetWindowPosition();
        long now = Stopwatch.GetTimestamp();
        if (!IsDue(at, Stopwatch.GetElapsedTime(lastCheck, now).TotalSeconds)) return;
        checkedOnce = true;
        lastPosition = at;
        lastCheck = now;
        Monitor = Raylib.GetCurrentMonitor();
        RefreshHz = Raylib.GetMonitorRefreshRate(Monitor);
    }

    /// <summary>Whether to ask again, with the window at <paramref name="position"/> and the last ask <paramref name="secondsSince"/> ago.</summary>
    internal bool IsDue(Vector2 position, double secondsSince) =>
        !checkedOnce || position != lastPosition || !(secondsSince < RecheckSeconds);

    /// <summary>Notes an ask made at <paramref name="position"/>, for tests of <see cref="IsDue"/>.</summary>
    internal void Checked(Vector2 position)
    {
        checkedOnce = true;
        lastPosition = position;
    }
}

using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.Services;

namespace Slimeherd.Desktop;

/// <summary>
/// Where the window was when the game last closed: its windowed size and position (desktop pixels), the display
/// it was on and whether it was fullscreen, kept in the settings. <see cref="Fit"/> turns it into a place that
/// exists on the displays there are now.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, int Monitor, bool Fullscreen)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string MonitorKey = "WindowMonitor";
    public const string FullscreenKey = "WindowFullscreen";

    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>No sane desktop reaches this far; a stored number beyond it is damage, not a place.</summary>
    public const int Farthest = 100_000;

    /// <summary>How much of the window's top must show on some display for it to count as reachable (its title bar).</summary>
    public const int GripWidth = 120;
    public const int GripHeight = 40;

    /// <summary>The stored placement, or null when none was kept (a first start); values out of range fall back with a log line.</summary>
    public static WindowPlacement? Load(SettingsStore settings, int defaultWidth, int defaultHeight)
    {
        if (!settings.HasKey(WidthKey) && !settings.HasKey(XKey)) return null;
        return new WindowPlacement(
            settings.GetInt(XKey, int.MinValue, -Farthest, Farthest),
            settings.GetInt(YKey, int.MinValue, -Farthest, Farthest),
            settings.GetInt(WidthKey, defaultWidth, MinWidth, Farthest),
            settings.GetInt(HeightKey, defaultHeight, MinHeight, Farthest),
            settings.GetInt(MonitorKey, 0, 0, 64),
            settings.GetInt(FullscreenKey, 0, 0, 1) == 1);
    }

    public void Save(SettingsStore settings)
    {
        using var batch = settings.Batch();
        settings.SetInt(XKey, X);
        settings.SetInt(YKey, Y);
        settings.SetInt(WidthKey, Width);
        settings.SetInt(HeightKey, Height);
        settings.SetInt(MonitorKey, Monitor);
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// This placement on the displays there are now (the first is the main one): kept where its top shows on a
    /// display, otherwise (a display unplugged, a position never stored) centred on the display it was on if
    /// that still exists, else on the main one; never larger than that display. A window that is fullscreen
    /// goes to the display it was on, when there still is one.
    /// </summary>
    public WindowPlacement Fit(IReadOnlyList<RectI> displays, GameLog? log = null)
    {
        if (displays.Count == 0) return this;
        int monitor = Monitor < displays.Count ? Monitor : 0;
        var home = displays[monitor];
        int width = Math.Min(Width, home.Width);
        int height = Math.Min(Height, home.Height);
        var placed = this with { Width = width, Height = height, Monitor = monitor };
        bool stored = X != int.MinValue && Y != int.MinValue;
        for (int i = 0; stored && i < displays.Count; i++)
            if (TopShowsOn(displays[i], X, Y, width)) return placed with { Monitor = i };
        if (X != int.MinValue) log?.Info($"the window's place {X},{Y} is on no display now; it opens in the middle of display {monitor}");
        return placed with { X = home.X + (home.Width - width) / 2, Y = home.Y + (home.Height - height) / 2 };
    }

    private static bool TopShowsOn(RectI display, int x, int y, int width)
    {
        int left = Math.Max(display.X, x), right = Math.Min(display.X + display.Width, x + width);
        int top = Math.Max(display.Y, y), bottom = Math.Min(display.Y + display.Height, y + GripHeight);
        return right - left >= Math.Min(GripWidth, width) && bottom - top >= GripHeight / 2;
    }
}

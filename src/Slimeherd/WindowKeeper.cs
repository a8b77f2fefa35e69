using Raylib_cs;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.Services;

namespace Slimeherd.Desktop;

/// <summary>
/// Opens the window where the player left it (size, position, display, fullscreen) and keeps track of where it
/// goes, for the settings at close. Unattended runs (a frame limit) neither restore nor keep it, so their
/// pictures come out at the same size every time.
/// </summary>
public sealed class WindowKeeper
{
    private readonly SettingsStore settings;
    private readonly GameLog log;
    private readonly bool remember;
    private readonly WindowPlacement? stored;
    private WindowPlacement? current;

    public WindowKeeper(SettingsStore settings, GameLog log, bool remember, int defaultWidth, int defaultHeight)
    {
        this.settings = settings;
        this.log = log;
        this.remember = remember;
        stored = remember ? WindowPlacement.Load(settings, defaultWidth, defaultHeight) : null;
        OpenWidth = stored?.Width ?? defaultWidth;
        OpenHeight = stored?.Height ?? defaultHeight;
    }

    /// <summary>The size to open the window at (the display may make it smaller once it is open).</summary>
    public int OpenWidth { get; }

    public int OpenHeight { get; }

    /// <summary>Moves the open window to its kept place and makes it fullscreen if it was, unless the command line said otherwise.</summary>
    public void Restore(bool? fullscreenAsked)
    {
        bool fullscreen = fullscreenAsked ?? stored?.Fullscreen ?? false;
        if (stored != null)
        {
            var placed = stored.Fit(Displays(), log);
            if (placed.Width != Raylib.GetScreenWidth() || placed.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(placed.Width, placed.Height);
            Raylib.SetWindowPosition(placed.X, placed.Y);
            log.Info($"window: {placed.Width}x{placed.Height} at {placed.X},{placed.Y} on display {placed.Monitor}{(fullscreen ? ", fullscreen" : "")}");
            current = placed with { Fullscreen = fullscreen };
        }
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Notes where the window is, on display <paramref name="monitor"/>; its windowed place is kept while it is fullscreen.</summary>
    public void Watch(int monitor)
    {
        if (!remember) return;
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        if (fullscreen)
        {
            if (current is { Fullscreen: false }) current = current with { Fullscreen = true };
            return;
        }
        var at = Raylib.GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // A still window (most frames) makes no new record.
        if (current is { Fullscreen: false } seen && seen.X == x && seen.Y == y && seen.Width == width && seen.Height == height && seen.Monitor == monitor)
            return;
        current = new WindowPlacement(x, y, width, height, monitor, false);
    }

    /// <summary>Keeps the last place seen in the settings; called once, as the game closes.</summary>
    public void Save()
    {
        if (remember && current != null && current != stored) current.Save(settings);
    }

    private static List<RectI> Displays()
    {
        var displays = new List<RectI>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            displays.Add(new RectI((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return displays;
    }
}

/*
 * Checks how the window's position, size, display and fullscreen state are kept between starts.
 * Save and Load pass them through a settings store held in memory, and Load replaces bad values.
 * Fit then adapts a loaded placement to the displays present now, which may not be those it was
 * saved with.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.Services;

namespace Slimeherd.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly RectI Main = new(0, 0, 1920, 1080);

    /// <summary>A second display to the left of the main one, as desktops place them.</summary>
    private static readonly RectI Left = new(-2560, -200, 2560, 1440);

    private static GameLog QuietLog() => new() { EchoToConsole = false };

    [Fact]
    public void A_kept_placement_comes_back_from_the_settings_as_it_was_saved()
    {
        var settings = SettingsStore.InMemory(QuietLog());
        // With nothing stored there is no placement to return, so Load gives null and not one
        // built from the default size.
        Assert.Null(WindowPlacement.Load(settings, 1280, 720));
        var kept = new WindowPlacement(-2000, 40, 1600, 900, 1, true);
        kept.Save(settings);
        // Load builds its result from the settings, so this comparison is by value. The negative X
        // must survive, as it is valid on a display to the left.
        Assert.Equal(kept, WindowPlacement.Load(settings, 1280, 720));
    }

    [Fact]
    public void Stored_values_out_of_range_fall_back_with_a_log_line_and_such_a_window_opens_centred()
    {
        var log = QuietLog();
        var settings = SettingsStore.InMemory(log);
        settings.SetInt(WindowPlacement.XKey, int.MaxValue);
        settings.SetInt(WindowPlacement.YKey, 10);
        settings.SetInt(WindowPlacement.WidthKey, -5);
        settings.SetInt(WindowPlacement.HeightKey, 700);
        settings.SetInt(WindowPlacement.MonitorKey, 999);
        settings.SetInt(WindowPlacement.FullscreenKey, 7);
        var loaded = WindowPlacement.Load(settings, 1280, 720)!;
        // Each value falls back by itself: width -5 becomes the default 1280, monitor 999 becomes
        // 0 and fullscreen 7 becomes false, while the valid height 700 is kept.
        Assert.Equal((1280, 700, 0, false), (loaded.Width, loaded.Height, loaded.Monitor, loaded.Fullscreen));
        Assert.True(log.Contains("'WindowWidth' is -5"), "the bad width is logged");
        Assert.True(log.Contains("'WindowX'"), "the bad position is logged");
        var placed = loaded.Fit(new[] { Main });
        // The bad X costs the window its whole position: although Y was a usable 10, it is centred
        // both ways, at 320 and 190.
        Assert.Equal(((1920 - 1280) / 2, (1080 - 700) / 2), (placed.X, placed.Y));
    }

    /// <summary>
    /// The placements read X, Y, width, height, display index, fullscreen. At X 1900 only 20 of
    /// 1280 pixels would show on the main display, which is too few to keep. At Y -600 the lower
    /// 120 rows would show, but not the title bar. In the last row, centring adds half the spare
    /// room, (2560 - 1280) / 2 = 640, to the left display's own origin.
    /// </summary>
    public static TheoryData<string, WindowPlacement, RectI[], WindowPlacement> Fits() => new()
    {
        { "on the main display: kept", new(100, 80, 1280, 720, 0, false), new[] { Main }, new(100, 80, 1280, 720, 0, false) },
        { "on the left display: kept, and its display found", new(-2400, -100, 1280, 720, 0, false), new[] { Main, Left }, new(-2400, -100, 1280, 720, 1, false) },
        { "the left display unplugged: centred on the main one", new(-2400, -100, 1280, 720, 1, false), new[] { Main }, new(320, 180, 1280, 720, 0, false) },
        { "far off to the right: centred", new(5000, 100, 1280, 720, 0, false), new[] { Main }, new(320, 180, 1280, 720, 0, false) },
        { "title bar above the top: centred", new(100, -600, 1280, 720, 0, false), new[] { Main }, new(320, 180, 1280, 720, 0, false) },
        { "only a sliver showing at the left edge: centred", new(1900, 100, 1280, 720, 0, false), new[] { Main }, new(320, 180, 1280, 720, 0, false) },
        { "larger than the display: shrunk to it", new(0, 0, 4000, 3000, 0, true), new[] { Main }, new(0, 0, 1920, 1080, 0, true) },
        { "off-screen on a display that is still there: centred on it", new(9000, 9000, 1280, 720, 1, false), new[] { Main, Left }, new(-2560 + 640, -200 + 360, 1280, 720, 1, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_window_that_would_open_off_screen_opens_centred(string why, WindowPlacement kept, RectI[] displays, WindowPlacement expected)
    {
        Assert.True(expected == kept.Fit(displays), why);
    }
}

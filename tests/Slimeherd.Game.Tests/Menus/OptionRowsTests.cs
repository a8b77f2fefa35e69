/*
 * Checks the rows of the options panel and the GameOptions values behind them. The panel tests
 * open it through OpenPanel, act on it with key taps, clicks or a slider value, and read back both
 * the setting and what the row shows; Focused, Tap and WalkFocus serve the keyboard side. Other
 * tests work on a SettingsStore, on disk or in memory, to see what is kept and how a value out of
 * range is read.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Menus;

public class OptionRowsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own random folder name.
    /// Nothing is created on disk here.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slimeherd-options-" + Path.GetRandomFileName());

    public void Dispose()
    {
        // A test that opens no store on disk leaves no folder behind, and Directory.Delete throws
        // on a missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The panel gets one step between being built and being opened, then a second to come to rest,
    /// so that clicks meet the controls where they will stay.
    /// </summary>
    private static OptionsView OpenPanel(MenuHost host)
    {
        var view = OptionsPanelBuilder.Build(host.Runtime);
        host.Step();
        view.ToggleOptions(true);
        host.RunSeconds(1f);
        return view;
    }

    /// <summary>
    /// Null when nothing is selected, and also when the selected object is not a Component.
    /// </summary>
    private static string? Focused(MenuHost host) => (host.Runtime.Events.Selected as Component)?.Object.Name;

    private static void Tap(MenuHost host, Key key)
    {
        host.Input.TapKey(key);
        host.Step();
    }

    /// <summary>Every control the focus lands on while Down and then Up are pressed a good many times.</summary>
    private static HashSet<string> WalkFocus(MenuHost host)
    {
        // Names are gathered, not positions or order. Twelve presses each way must be enough to
        // cross a page, so a page with many more rows would need a higher count; presses that
        // leave nothing focused add nothing.
        var seen = new HashSet<string>();
        foreach (var key in new[] { Key.Down, Key.Up })
            for (int i = 0; i < 12; i++)
            {
                Tap(host, key);
                if (Focused(host) is { } name) seen.Add(name);
            }
        return seen;
    }

    [Fact]
    public void The_keyboard_reaches_every_tab_and_every_row_of_every_page()
    {
        using var host = new MenuHost();
        var view = OpenPanel(host);
        // One entry for each page, in the order of the tabs. The rows named must be reached, but a
        // page may have others besides them.
        var expected = new[]
        {
            new[] { "Music Slider", "Sound Slider", GameOptions.FocusLoss.Label },
            new[] { GameOptions.ScreenEffects.Label, GameOptions.Colours.Label },
            new[] { GameOptions.PadPointerSpeed.Label + " Slider", GameOptions.PadDeadZone.Label + " Slider" },
            new[] { "Keys Shown", "Boost Key 1", "NewCave Key 1", "Reset Keys" },
            new[] { GameOptions.Ghost.Label },
        };
        // A page added to the panel without an entry above fails here, before the walk begins.
        Assert.Equal(expected.Length, view.pages.Count);
        for (int page = 0; page < expected.Length; page++)
        {
            var seen = WalkFocus(host);
            Assert.True(seen.Count > 0, "nothing took the focus");
            foreach (var row in expected[page]) Assert.Contains(row, seen);
            Assert.Contains("Close", seen);
            // The tabs sit in a row along the top: up onto it, then along it to the next page's tab, and press it.
            for (int i = 0; i < 6 && !view.tabs.Any(t => t.Object.Name == Focused(host)); i++) Tap(host, Key.Up);
            // As many presses as there are tabs are enough from any of them; once the first tab is
            // reached, further presses must leave the focus there.
            for (int i = 0; i < view.tabs.Count; i++) Tap(host, Key.Left);
            Assert.Equal(view.tabs[0].Object.Name, Focused(host));
            if (page + 1 == expected.Length) break;
            // Counted from the first tab, this takes page + 1 presses: on page 1, two presses of
            // Right lead to tabs[2].
            for (int i = 0; i <= page; i++) Tap(host, Key.Right);
            Assert.Equal(view.tabs[page + 1].Object.Name, Focused(host));
            Tap(host, Key.Enter);
            Assert.Equal(page + 1, view.Page);
            // The rows of the other pages are hidden, so the focus cannot wander onto them.
            Assert.DoesNotContain(expected[page][0], WalkFocus(host));
        }
    }

    [Fact]
    public void A_choice_steps_with_clicks_enter_and_left_right_and_wraps_round()
    {
        using var host = new MenuHost();
        var view = OpenPanel(host);
        view.ShowPage(1);
        host.Step();
        var colours = host.Find<OptionChoice>(GameOptions.Colours.Label);
        var settings = host.Runtime.Settings;

        // The value goes to 1 with the click, 2 with Enter, 3 and then 0 with two presses of
        // Right, and back to 3, "tritanopia", with Left. Four values, 0 to 3, wrap round in both
        // directions.
        host.Click(colours.Object);
        Assert.Equal(1, GameOptions.Colours.Get(settings));
        Assert.Equal("<  protanopia  >", colours.text!.Text);
        host.Runtime.Events.Select(colours);
        Tap(host, Key.Enter);
        Assert.Equal(2, GameOptions.Colours.Get(settings));
        Tap(host, Key.Right);
        Tap(host, Key.Right);
        Assert.Equal(0, GameOptions.Colours.Get(settings));
        Tap(host, Key.Left);
        Assert.Equal("tritanopia", GameOptions.Colours.Describe(settings));
        // Left and Right belong to the row while it is focused: they changed its value and did not
        // move the focus away.
        Assert.Equal(colours.Object.Name, Focused(host));
    }

    [Fact]
    public void A_number_row_steps_by_its_step_stays_in_its_range_and_shows_its_value()
    {
        using var host = new MenuHost();
        var view = OpenPanel(host);
        view.ShowPage(2);
        host.Step();
        var speed = GameOptions.PadPointerSpeed;
        var slider = host.Find<UISlider>(speed.Label + " Slider");
        var value = host.Find<UIText>(speed.Label + " Value");
        var settings = host.Runtime.Settings;
        Assert.Equal("100 %", value.Text);

        host.Runtime.Events.Select(slider);
        Tap(host, Key.Right);
        Assert.Equal(105, speed.Get(settings));
        Assert.Equal("105 %", value.Text);
        // A value set between two steps snaps to the step of 5: 212.4 becomes 210, both in the
        // setting and on the slider itself, so the two cannot drift apart.
        slider.Value = 212.4f;
        Assert.Equal(210, speed.Get(settings));
        Assert.Equal(210f, slider.Value);
        // Thirty steps of 5 from 210 could lead as far as 360; the value has to stop at Max on the
        // way and not wrap round as a choice does.
        for (int i = 0; i < 30; i++) Tap(host, Key.Right);
        Assert.Equal(speed.Max, speed.Get(settings));
    }

    [Fact]
    public void Every_option_is_kept_between_runs()
    {
        var log = new GameLog { EchoToConsole = false };
        var first = SettingsStore.Open(folder, log);
        GameOptions.Colours.Set(first, 3);
        GameOptions.FocusLoss.Set(first, GameOptions.FocusLossKeepPlaying);
        GameOptions.ScreenEffects.Set(first, ScreenEffectsOption.Reduced);
        GameOptions.PadPointerSpeed.Set(first, 150);
        GameOptions.PadDeadZone.Set(first, 35);
        GameOptions.UiScale.Set(first, 175);

        // A second store on the same folder shares no object with the first except the log. The
        // first was never saved or closed by a call here, so each Set must have reached the disk
        // by itself.
        var again = SettingsStore.Open(folder, log);
        Assert.Equal(3, GameOptions.Colours.Get(again));
        Assert.Equal(GameOptions.FocusLossKeepPlaying, GameOptions.FocusLoss.Get(again));
        Assert.Equal(ScreenEffectsOption.Reduced, GameOptions.ScreenEffects.Get(again));
        Assert.Equal(150, GameOptions.PadPointerSpeed.Get(again));
        Assert.Equal(35, GameOptions.PadDeadZone.Get(again));
        Assert.Equal(175, GameOptions.UiScale.Get(again));

        // The panel built over kept settings shows them.
        using var host = new MenuHost(settings: again);
        var view = OpenPanel(host);
        view.ShowPage(1);
        host.Step();
        Assert.Equal("<  tritanopia  >", host.Find<OptionChoice>(GameOptions.Colours.Label).text!.Text);
        // Page 1 is showing while this slider belongs to page 2; MenuHost.Find includes inactive
        // objects, so it can be read all the same.
        Assert.Equal(150f, host.Find<UISlider>(GameOptions.PadPointerSpeed.Label + " Slider").Value);
        Assert.Equal("<  175 %  >", host.Find<OptionChoice>(GameOptions.UiScale.Label).text!.Text);
    }

    [Fact]
    public void The_ui_scale_steps_from_75_to_200_percent_wraps_round_and_resizes_the_canvases_at_once()
    {
        using var host = new MenuHost();
        var view = OpenPanel(host);
        view.ShowPage(1);
        host.Step();
        var scale = host.Find<OptionChoice>(GameOptions.UiScale.Label);
        var settings = host.Runtime.Settings;
        var canvas = view.GetComponent<Canvas>()!;
        // Taken at the default of 100 %, as the measure for the factors below, so the test needs
        // no knowledge of how window size enters ScaleFactor.
        float usual = canvas.ScaleFactor;

        host.Click(scale.Object);
        Assert.Equal(125, GameOptions.UiScale.Get(settings));
        Assert.Equal("<  125 %  >", scale.text!.Text);
        Assert.Equal(usual * 1.25f, canvas.ScaleFactor, 4);
        host.Runtime.Events.Select(scale);
        // In steps of 25 from 125, three presses give 150, 175 and 200. The next one wraps to 75,
        // and Left from there goes back to 200.
        for (int i = 0; i < 3; i++) Tap(host, Key.Right);
        Assert.Equal(200, GameOptions.UiScale.Get(settings));
        Tap(host, Key.Right);
        Assert.Equal(75, GameOptions.UiScale.Get(settings));
        Assert.Equal(usual * 0.75f, canvas.ScaleFactor, 4);
        Tap(host, Key.Left);
        Assert.Equal(200, GameOptions.UiScale.Get(settings));
        Assert.Equal(usual * 2f, canvas.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(StartScene.Name, 150, 1.5f)]
    [InlineData(LeaderboardScene.Name, 75, 0.75f)]
    [InlineData(StartScene.Name, 300, 1f)] // out of range: the usual size
    public void A_stored_ui_scale_is_in_effect_from_the_first_frame_of_a_scene(string scene, int stored, float expected)
    {
        using var host = new MenuHost(gameScenes: true);
        host.Runtime.Settings.SetInt(GameOptions.UiScale.Key, stored);
        host.Host.LoadScene(scene);
        // No step is run after LoadScene, so the stored scale must have been applied during the
        // loading itself and not by a later frame.
        Assert.Equal(expected, host.Runtime.UiScale);
        Assert.Contains(GameOptions.UiScale.Key, RunSettings.NumberKeys); // a replay lays its buttons out as the run had them
    }

    /// <summary>
    /// Colours is tried just outside both ends of its range of 0 to 3, and UiScale below 75 and
    /// above 200.
    /// </summary>
    [Theory]
    [InlineData("Colours", 4)]
    [InlineData("Colours", -1)]
    [InlineData("FocusLoss", 3)]
    [InlineData("ScreenEffects", 99)]
    [InlineData("PadPointerSpeed", 1000)]
    [InlineData("PadDeadZone", 0)]
    [InlineData("UiScale", 50)]
    [InlineData("UiScale", 250)]
    public void A_stored_value_out_of_range_reads_as_the_default_with_a_log_line(string key, int stored)
    {
        var log = new GameLog { EchoToConsole = false };
        var settings = SettingsStore.InMemory(log);
        settings.SetInt(key, stored);
        // Each arm gives the difference between the value read and the option's own default, so 0
        // means the default came back, whatever it is. The last arm serves PadDeadZone and would
        // also take any key without an arm of its own.
        int read = key switch
        {
            "Colours" => GameOptions.Colours.Get(settings) - GameOptions.Colours.Default,
            "FocusLoss" => GameOptions.FocusLoss.Get(settings) - GameOptions.FocusLoss.Default,
            "ScreenEffects" => GameOptions.ScreenEffects.Get(settings) - GameOptions.ScreenEffects.Default,
            "PadPointerSpeed" => GameOptions.PadPointerSpeed.Get(settings) - GameOptions.PadPointerSpeed.Default,
            "UiScale" => GameOptions.UiScale.Get(settings) - GameOptions.UiScale.Default,
            _ => GameOptions.PadDeadZone.Get(settings) - GameOptions.PadDeadZone.Default,
        };
        Assert.Equal(0, read);
        // The line must name both the key and the refused value, for instance 'UiScale' is 50.
        Assert.True(log.Contains($"'{key}' is {stored}"), $"the log names {key}");
    }
}

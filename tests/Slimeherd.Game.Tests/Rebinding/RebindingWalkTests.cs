/*
 * Walks through rebinding as a player would, from the options panel to a run. A MenuHost builds
 * the panel and is fed keys, clicks and pad buttons; after it has closed, an ArenaHost on the same
 * settings shows whether the new control boosts, so the settings are the only link between the
 * two. The remaining tests follow the bindings into the settings file, into the settings a run
 * takes along, and into the prompts on screen. Input acts only when the host is stepped.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Scenes;
using Slimeherd.Game.Tests.Menus;

namespace Slimeherd.Game.Tests.Rebinding;

public class RebindingWalkTests : IDisposable
{
    private const string XboxPad = "Microsoft X-Box 360 pad";
    /// <summary>
    /// The index under which ShowPage finds the keys page.
    /// </summary>
    private const int KeysPage = 3;

    /// <summary>
    /// Only a name: the folder comes into being when a test opens a settings file in it, which is
    /// why Dispose looks before deleting.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slimeherd-rebind-" + Path.GetRandomFileName());

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The choice between keys and pad is stored before the panel is built, so the panel starts
    /// with the wanted list. The second after opening lets the panel settle before the page is
    /// changed.
    /// </summary>
    private static OptionsView OpenKeysPage(MenuHost host, int shown)
    {
        GameOptions.KeysPage.Set(host.Runtime.Settings, shown);
        var view = OptionsPanelBuilder.Build(host.Runtime);
        host.Step();
        view.ToggleOptions(true);
        host.RunSeconds(1f);
        view.ShowPage(KeysPage);
        host.Step();
        return view;
    }

    /// <summary>
    /// Gives null when nothing is selected or the selection is no component.
    /// </summary>
    private static string? Focused(MenuHost host) => (host.Runtime.Events.Selected as Component)?.Object.Name;

    private static void Tap(MenuHost host, Key key)
    {
        host.Input.TapKey(key);
        host.Step();
    }

    /// <summary>
    /// Stops after 12 presses, so a name that cannot be reached fails the assertion instead of
    /// looping for ever.
    /// </summary>
    private static void FocusOn(MenuHost host, string name)
    {
        for (int i = 0; i < 12 && Focused(host) != name; i++) Tap(host, Key.Down);
        Assert.Equal(name, Focused(host));
    }

    /// <summary>
    /// Tells whether a press boosts: the single bird can boost before it, and has used that up one
    /// step after it. The pad is connected before the first step, so the arena knows it when the
    /// press comes.
    /// </summary>
    private static bool Boosts(SettingsStore settings, Action<ScriptedInput> press, string? pad = null)
    {
        using var arena = new ArenaHost(settings: settings, start: false);
        if (pad != null) arena.Host.Input.SetPad(0, pad);
        arena.Step();
        var bird = Assert.Single(arena.Flock.GetBirds());
        Assert.True(bird.canBoost);
        arena.Host.Step(press);
        return !bird.canBoost;
    }

    [Fact]
    public void Boost_rebound_by_keyboard_in_the_options_boosts_the_run_and_escape_cancels_a_wait()
    {
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        using (var host = new MenuHost(settings))
        {
            var view = OpenKeysPage(host, shown: 0);
            FocusOn(host, "Boost Key 1");
            var slot = host.Find<BindingButton>("Boost Key 1");
            // The Enter that starts the wait is not taken as the new key: the slot still shows the
            // waiting text after the step.
            Tap(host, Key.Enter);
            Assert.Equal(BindingButton.WaitingText, slot.Describe());

            Tap(host, Key.LeftShift);
            Assert.Equal("L SHIFT", slot.Describe());
            Assert.Equal(new[] { Key.LeftShift }, Controls.Of(host.Runtime).Bindings.KeysOf(ControlAction.Boost));

            // Escape while waiting stops waiting and does nothing else: the panel stays open.
            Tap(host, Key.Enter);
            Tap(host, Key.Escape);
            Assert.Equal("L SHIFT", slot.Describe());
            Assert.True(view.IsOpen);

            // A click on the slot waits too, and a click elsewhere stops waiting.
            host.Click(slot.Object);
            Assert.Equal(BindingButton.WaitingText, slot.Describe());
            // The pointer is moved and stepped first, so that the click falls away from the slot.
            host.Input.PointerPosition = new System.Numerics.Vector2(300, 600);
            host.Step();
            host.Input.Click();
            host.Step();
            Assert.Equal("L SHIFT", slot.Describe());
        }
        Assert.True(Boosts(settings, input => input.PressKey(Key.LeftShift)), "the new key boosts");
        Assert.False(Boosts(settings, input => input.PressKey(Key.Space)), "the old one does not");
    }

    [Fact]
    public void A_pad_button_is_rebound_with_the_pad_and_reset_to_defaults_brings_back_every_key()
    {
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        using (var host = new MenuHost(settings))
        {
            // Pad input reaches the menu only with this installed, and the slot is pressed with
            // the pad below.
            PadControls.Install(host.Runtime);
            host.Input.SetPad(0, XboxPad);
            OpenKeysPage(host, GameOptions.KeysPagePad);
            FocusOn(host, "Boost Pad");
            var slot = host.Find<BindingButton>("Boost Pad");
            Assert.Equal("A", slot.Describe());

            host.Host.Step(input => input.SetPadButton(0, StandardPad.A, true)); // A presses the focused slot, and is not taken as the new button
            host.Host.Step(input => input.SetPadButton(0, StandardPad.A, false));
            Assert.Equal(BindingButton.WaitingText, slot.Describe());
            // Press and release are separate steps, as on a real pad. This is the first button
            // pressed after the wait began, so it becomes the binding.
            host.Host.Step(input => input.SetPadButton(0, StandardPad.X, true));
            host.Host.Step(input => input.SetPadButton(0, StandardPad.X, false));
            Assert.Equal("X", slot.Describe());
            Assert.Equal(PadButton.X, Controls.Of(host.Runtime).Bindings.PadOf(ControlAction.Boost));
        }
        // The pad is named here as well, because the arena is a new host with no pad of its own.
        Assert.True(Boosts(settings, input => input.SetPadButton(0, StandardPad.X, true), XboxPad), "the pad's X boosts");
        Assert.False(Boosts(settings, input => input.SetPadButton(0, StandardPad.A, true), XboxPad), "A does not any more");

        // Opens the menu again on the same settings, where Boost still has X, and resets by
        // keyboard while the pad list is shown.
        using (var host = new MenuHost(settings))
        {
            OpenKeysPage(host, GameOptions.KeysPagePad);
            FocusOn(host, "Reset Keys");
            Tap(host, Key.Enter);
            Assert.True(Controls.Of(host.Runtime).Bindings.SameAs(Bindings.Defaults()));
            Assert.False(settings.HasKey(Controls.PadsSetting), "defaults are kept as no setting at all");
        }
    }

    [Fact]
    public void Bindings_are_kept_in_the_settings_file_between_runs()
    {
        var log = new GameLog { EchoToConsole = false };
        var changed = Bindings.Defaults();
        changed.BindKey(ControlAction.Back, 0, Key.Backspace);
        changed.BindPad(ControlAction.Pause, PadButton.Select);
        // The host is closed before the file is opened again, so what is compared has been through
        // the disk.
        using (var host = new HeadlessHost(settings: SettingsStore.Open(folder, log)))
            Controls.Of(host.Runtime).Save(changed);

        var reopened = SettingsStore.Open(folder, log);
        Assert.True(Controls.Read(reopened, _ => { }).SameAs(changed));
        // Only Back appears: the change to Pause was a pad button and is kept under the other
        // setting.
        Assert.Equal("Back=Backspace", reopened.GetString(Controls.KeysSetting));
    }

    [Fact]
    public void A_run_keeps_the_bindings_as_it_reads_them_and_nothing_for_the_defaults()
    {
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        // Banana is no key and Junk no action, so a copy of the raw text would carry over 200
        // useless entries. The run must take the bindings as they were understood, which leaves
        // only LeftShift for Boost.
        settings.SetString(Controls.KeysSetting, "Boost=LeftShift,Banana;" + string.Concat(Enumerable.Repeat("Junk=Space;", 200)));
        // This is Back's default button, so there is nothing to take along.
        settings.SetString(Controls.PadsSetting, "Back=B");

        var taken = RunSettings.Take(settings);

        Assert.Equal("Boost=LeftShift", Assert.Single(taken, s => s.Key == Controls.KeysSetting).Text);
        Assert.DoesNotContain(taken, s => s.Key == Controls.PadsSetting);
    }

    [Fact]
    public void Prompts_name_the_bound_key_and_the_pads_own_button()
    {
        using var host = new MenuHost();
        host.Step();
        var controls = Controls.Of(host.Runtime);
        // With no pad connected the prompts still name pad buttons in places, using the plain
        // names Start and Y.
        Assert.Equal("Hold ESC to leave", ControlPrompts.HoldToQuit(controls));
        Assert.Equal("Tab: a new cave", ControlPrompts.NewCave(controls));
        Assert.Equal("ANY KEY OR START TO PLAY  ·  TAB OR Y: ARENA / CAVE / DAILY / YESTERDAY", ControlPrompts.Leaderboard(controls));
        Assert.Equal(StarView.WatchHint, ControlPrompts.Watch(controls));

        var changed = Bindings.Defaults();
        changed.BindKey(ControlAction.Back, 0, Key.Backspace);
        changed.BindKey(ControlAction.NewCave, 0, Key.PageDown);
        // Save also changes the bindings in use, so the prompts below follow without a restart.
        controls.Save(changed);
        host.Input.SetPad(0, "Sony Computer Entertainment Wireless Controller");
        // The steps let the host notice the pad. Its name decides the family, and the family the
        // words: Start becomes OPTIONS, Y becomes TRIANGLE and A becomes CROSS, while the bindings
        // stay the same.
        host.Run(2);
        Assert.Equal(InputMagic.METHOD_PLAYSTATION, controls.PadFamily());
        Assert.Equal("Hold BACKSP to leave", ControlPrompts.HoldToQuit(controls));
        Assert.Equal("Pg Down: a new cave", ControlPrompts.NewCave(controls));
        Assert.Equal("ANY KEY OR OPTIONS TO PLAY  ·  TAB OR TRIANGLE: ARENA / CAVE / DAILY / YESTERDAY", ControlPrompts.Leaderboard(controls));
        Assert.Equal("ENTER OR CROSS OR CLICK: WATCH THIS VERIFIED RUN", ControlPrompts.Watch(controls));
    }
}

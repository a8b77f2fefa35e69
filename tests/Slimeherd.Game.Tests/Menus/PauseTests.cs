/*
 * Drives the pause menu of a running arena through scripted keys, a pad, window focus and direct
 * calls, and checks the pause flag, the panel, the clock and the scene that follows. Each test
 * builds its own ArenaHost and reads PauseMenu.Instance only afterwards, once the arena's menu
 * exists. Input set on the host takes effect in a later frame, so a Step or Run stands between a
 * press and its check.
 */
using Slimeherd.Engine.Input;

namespace Slimeherd.Game.Tests.Menus;

public class PauseTests
{
    [Fact]
    public void P_pauses_the_arena_against_the_camera_s_time_recovery_and_p_again_resumes()
    {
        // The camera stays live because it works to bring the time scale back up; the 60 frames
        // below check that the pause holds against it.
        using var arena = new ArenaHost(stillCamera: false);
        var pause = PauseMenu.Instance!;
        var clock = arena.Runtime.Clock;
        arena.Host.Input.TapKey(Key.P);
        arena.Step();
        Assert.True(pause.IsPaused);
        Assert.True(pause.panel!.ActiveSelf);
        // Both samples are taken once the pause is in force and compared for exact equality later,
        // so even one frame of leaked game time fails the test.
        float gameTime = clock.Time;
        var bird = arena.Flock.birds[0].Transform.Position;
        arena.Run(60);
        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(gameTime, clock.Time);
        Assert.Equal(bird, arena.Flock.birds[0].Transform.Position);
        Assert.True(arena.Runtime.Screen.CursorVisible, "the pointer shows over the pause menu");

        arena.Host.Input.TapKey(Key.P);
        arena.Step();
        Assert.False(pause.IsPaused);
        Assert.False(pause.panel.ActiveSelf);
        // The flag and panel flip in the frame of the tap, while the time scale is given two more
        // frames to return to 1.
        arena.Run(2);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void The_pads_start_pauses_and_resumes_and_a_rebound_pause_key_takes_over_from_p()
    {
        using var arena = new ArenaHost(start: false);
        arena.Host.Input.SetPad(0, "Microsoft X-Box 360 pad");
        arena.Step();
        var pause = PauseMenu.Instance!;
        arena.Host.Step(input => input.SetPadButton(0, StandardPad.Start, true));
        Assert.True(pause.IsPaused);
        // Start has to be up for a frame before it goes down again, or the held button would not
        // count as a second press.
        arena.Host.Step(input => input.SetPadButton(0, StandardPad.Start, false));
        arena.Host.Step(input => input.SetPadButton(0, StandardPad.Start, true));
        Assert.False(pause.IsPaused);

        var controls = Game.Controls.Of(arena.Runtime);
        var changed = controls.Bindings.Copy();
        // Binding Home at index 0 takes P's place instead of adding a second key: P must now do
        // nothing and Home must pause.
        changed.BindKey(ControlAction.Pause, 0, Key.Home);
        controls.Save(changed);
        arena.Host.Input.TapKey(Key.P);
        arena.Step();
        Assert.False(pause.IsPaused, "P is no pause key any more");
        arena.Host.Input.TapKey(Key.Home);
        arena.Step();
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void Losing_the_window_s_focus_pauses_and_escape_resumes_without_waking_hold_to_quit()
    {
        using var arena = new ArenaHost();
        var pause = PauseMenu.Instance!;
        arena.Host.Input.SetFocus(false);
        arena.Step();
        Assert.True(pause.IsPaused);
        arena.Host.Input.SetFocus(true);
        arena.Run(3);
        Assert.True(pause.IsPaused, "getting the focus back does not resume by itself");

        var hold = arena.Runtime.Find<HoldEscToQuit>()!;
        // The key is held, not tapped. Its first frame resumes the game, and the ten frames after
        // it would let HeldFor grow if hold-to-quit took up the same press.
        arena.Host.Input.PressKey(Key.Escape);
        arena.Step();
        Assert.False(pause.IsPaused);
        arena.Run(10);
        Assert.Equal(0f, hold.HeldFor);
        arena.Host.Input.ReleaseKey(Key.Escape);
        arena.Step();
    }

    [Fact]
    public void With_the_options_open_over_the_pause_escape_closes_the_options_first()
    {
        using var arena = new ArenaHost();
        var pause = PauseMenu.Instance!;
        var options = arena.Runtime.Find<OptionsView>()!;
        options.EnableQuit();
        pause.Pause();
        pause.ShowOptions();
        arena.Step();
        // One press may close only one layer. If this Escape reached the pause menu too, IsPaused
        // would already be false below.
        PressAndRelease(arena, Key.Escape);
        Assert.False(options.IsOpen);
        Assert.True(pause.IsPaused);
        PressAndRelease(arena, Key.Escape);
        Assert.False(pause.IsPaused);
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that the next call makes a fresh
    /// press.
    /// </summary>
    private static void PressAndRelease(ArenaHost arena, Key key)
    {
        arena.Host.Input.PressKey(key);
        arena.Step();
        arena.Host.Input.ReleaseKey(key);
        arena.Step();
    }

    [Fact]
    public void Quitting_from_the_pause_menu_goes_to_the_start_menu_at_normal_speed()
    {
        using var arena = new ArenaHost();
        var pause = PauseMenu.Instance!;
        pause.Pause();
        arena.Step();
        // Quit is called while the time scale is 0, so it has to be restored on the way out or the
        // start menu would stand still.
        pause.Quit();
        arena.Run(3);
        Assert.Equal("Start", arena.Runtime.Scenes.ActiveScene!.Name);
        Assert.Equal(1f, arena.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void O_pauses_a_playing_run_to_open_the_options_and_toggles_them_while_paused()
    {
        using var arena = new ArenaHost();
        var pause = PauseMenu.Instance!;
        var options = arena.Runtime.Find<OptionsView>()!;
        arena.Host.Input.TapKey(Key.O);
        arena.Step();
        Assert.True(pause.IsPaused, "opening the options stops the run");
        Assert.True(options.IsOpen);
        arena.Host.Input.TapKey(Key.O);
        arena.Step();
        Assert.False(options.IsOpen);
        Assert.True(pause.IsPaused, "closing the options leaves the pause menu");
        arena.Host.Input.TapKey(Key.O);
        arena.Step();
        Assert.True(options.IsOpen, "O works while paused");
        PressAndRelease(arena, Key.Escape);
        Assert.False(options.IsOpen, "Escape closes options opened in this scene");
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void A_finished_run_has_nothing_to_pause_neither_focus_loss_nor_p_stack_the_pause_over_the_result_panel()
    {
        using var arena = new ArenaHost();
        var pause = PauseMenu.Instance!;
        arena.Flock.GameOver();
        arena.Step();
        arena.Runtime.Screen.HasFocus = false;
        arena.Step();
        Assert.False(pause.IsPaused, "focus loss");
        // Focus comes back before P is tapped, so the second check tests the key alone.
        arena.Runtime.Screen.HasFocus = true;
        arena.Host.Input.TapKey(Key.P);
        arena.Step();
        Assert.False(pause.IsPaused, "P");
        Assert.False(pause.panel!.ActiveSelf);
        Assert.NotEqual(0f, arena.Runtime.Clock.TimeScale);
    }
}

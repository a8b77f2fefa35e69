/*
 * Checks the options panel's opening keys, slide and sound sliders, and the hold-Escape-to-quit
 * panel. Each test starts from NewOptions or NewHold, which build the object, run a frame and
 * throw away the sounds made so far, so that later readings hold only what the test caused. Time
 * is counted in frames, 60 to the second, and leaving the game is seen by the scene changer's
 * blinders closing.
 */
using System.Numerics;
using Slimeherd.Engine.Input;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Menus;

public class OptionsAndQuitTests
{
    /// <summary>
    /// Unlike a panel opened for use, this one is handed back closed, which the tests of the
    /// opening keys rely on.
    /// </summary>
    private static OptionsView NewOptions(MenuHost host)
    {
        var view = OptionsPanelBuilder.Build(host.Runtime);
        host.Step();
        host.Sounds.TakeNew();
        return view;
    }

    private static void Tap(MenuHost host, Key key)
    {
        host.Input.TapKey(key);
        host.Step();
    }

    [Fact]
    public void The_option_keys_wait_for_the_first_release_of_escape_but_the_button_always_works()
    {
        using var host = new MenuHost();
        var view = NewOptions(host);
        // Escape has to come last: its release arms the keys, and O or P pressed after that would
        // open the panel.
        foreach (var key in new[] { Key.O, Key.P, Key.Escape })
        {
            host.Input.PressKey(key);
            host.Step();
            Assert.False(view.IsOpen, $"{key} before any release of Escape");
            host.Input.ReleaseKey(key);
            host.Step();
        }
        // The Escape just released arms the keys; that frame handled no other key.
        Assert.True(view.CanQuit);

        // Two calls, open and shut again, so the key presses below start from a closed panel.
        view.ToggleOptions();
        Assert.True(view.IsOpen);
        view.ToggleOptions();

        Tap(host, Key.Escape);
        Assert.False(view.IsOpen, "Escape does not open a closed panel");
        // Drops the sounds of the two toggles above, leaving just the one made by O.
        host.Sounds.TakeNew();
        Tap(host, Key.O);
        Assert.True(view.IsOpen);
        Assert.Equal(new[] { 16 }, host.Sounds.TakeNew());
        Tap(host, Key.P);
        Assert.False(view.IsOpen);
        // P opens the panel again, as it closed it a moment ago. Escape is then pressed and not
        // released: the press alone must close it.
        Tap(host, Key.P);
        host.Input.PressKey(Key.Escape);
        host.Step();
        Assert.False(view.IsOpen, "Escape closes the open panel");
    }

    [Fact]
    public void The_panel_slides_in_to_zero_and_out_to_ninety()
    {
        using var host = new MenuHost();
        var view = NewOptions(host);
        view.ToggleOptions(true);
        host.RunSeconds(1f);
        Assert.True(view.options!.AnchoredPosition.Length() < 0.01f);
        view.ToggleOptions(false);
        host.RunSeconds(1f);
        // The closed panel rests 90 units to the right of its open place, and the tolerance allows
        // for the end of the tween.
        Assert.True(Vector2.Distance(new Vector2(90f, 0f), view.options.AnchoredPosition) < 0.01f);
    }

    [Fact]
    public void The_sound_slider_plays_its_test_sound_once_per_step_of_more_than_0_075()
    {
        using var host = new MenuHost();
        var view = NewOptions(host);
        Assert.Equal(0.5f, view.soundSlider!.Value);
        var played = new List<int>();
        // The step is measured from the value at the last sound, not from the last value: 0.6 is
        // only 0.05 from 0.55 but 0.1 from 0.5, so it sounds and becomes the new mark.
        foreach (float v in new[] { 0.55f, 0.6f, 0.65f, 0.3f })
        {
            view.soundSlider.Value = v;
            host.Step();
            played.AddRange(host.Sounds.TakeNew());
            // The volume follows each move, including the small ones that make no sound.
            Assert.Equal(v, host.Sounds.Manager.volume);
        }
        // 0.55 is within the step of 0.5; 0.6 is past it; 0.65 is within 0.075 of 0.6; 0.3 is far.
        Assert.Equal(new[] { 2, 2 }, played);
    }

    [Fact]
    public void The_music_slider_sets_the_music_through_the_audio_service()
    {
        using var host = new MenuHost();
        var view = NewOptions(host);
        view.musicSlider!.Value = 0.4f;
        Assert.Equal(0.4f * AudioManager.MusicVolumeFactor, host.Sounds.Manager.curMusic.Volume, 4);
    }

    /// <summary>
    /// The changer is built as well, since its blinders are what show the tests that quitting has
    /// begun.
    /// </summary>
    private static (HoldEscToQuit Hold, Blinders Blinders) NewHold(MenuHost host)
    {
        var changer = SceneChangerBuilder.Ensure(host.Runtime);
        var hold = HoldToQuitBuilder.Build(host.Runtime);
        host.Step();
        host.Sounds.TakeNew();
        return (hold, changer.blinders!);
    }

    [Fact]
    public void Holding_escape_for_exactly_one_and_a_half_seconds_does_not_leave_and_a_frame_more_does()
    {
        using var host = new MenuHost();
        var (hold, blinders) = NewHold(host);
        host.Input.PressKey(Key.Escape);
        // Ninety frames at 60 a second make exactly 1.5 s, the limit itself. The bar is full by
        // then, yet it takes the 91st frame to leave.
        host.Run(90);
        Assert.Equal(1.5f, hold.HeldFor, 1e-5f);
        Assert.True(blinders.IsOpen, "1.5 s is not yet more than 1.5 s");
        Assert.Equal(1f, hold.bar!.LocalScale.X, 1e-5f);
        host.Step();
        Assert.False(blinders.IsOpen, "past 1.5 s the game leaves for the menu");
    }

    [Fact]
    public void A_quick_escape_pops_the_panel_up_resets_the_hold_and_hides_it_two_seconds_after_the_key_was_last_down()
    {
        using var host = new MenuHost();
        var (hold, blinders) = NewHold(host);
        host.Input.PressKey(Key.Escape);
        host.Step();
        Assert.Equal(new[] { 25, 1 }, host.Sounds.TakeNew());
        // With the frame before, the key is down for 13 frames, about 0.22 s: long enough to pop
        // the panel up and far from the 1.5 s that quits.
        host.Run(12);
        host.Input.ReleaseKey(Key.Escape);
        host.Step();
        Assert.Equal(0f, hold.HeldFor);
        Assert.NotEqual(Vector3.Zero, hold.Transform.LocalScale);
        // The two waits straddle the two-second mark: after 1.75 s nothing has sounded, after 2.25
        // s the hiding sounds have. The half second that follows lets the panel shrink to nothing.
        host.RunSeconds(1.75f);
        Assert.Empty(host.Sounds.TakeNew());
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { 25, 1 }, host.Sounds.TakeNew());
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, hold.Transform.LocalScale);
        Assert.True(blinders.IsOpen);
    }
}

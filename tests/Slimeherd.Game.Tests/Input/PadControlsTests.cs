/*
 * Drives the arena and a small menu through scripted input on a headless host, then checks where
 * the pointer, the group and the focus end up. The arena tests with a pad build their host with
 * Arena and mostly push an axis for some frames with Hold, then compare the pointer with a
 * distance worked out from PadPointer.PointerSpeed. Time is counted in frames at 60 a second, so
 * 30 frames are the 0.5 in those sums. Scripted input stays as set until changed, so the order of
 * setting and stepping matters.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Input;

public class PadControlsTests
{
    private const string XboxPad = "Microsoft X-Box 360 pad";
    /// <summary>
    /// Lies over the world origin in the arena, so the group's position can be compared directly
    /// with the distance travelled.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 360);

    /// <summary>Screen pixels a world unit, with the arena camera's size of 12 on a 720-pixel screen.</summary>
    private const float PixelsPerUnit = 720f / 24f;

    /// <summary>
    /// Sets the pointer and the pad before the first step, so that frame already sees both. A null
    /// name leaves the host without a pad, and the caller disposes the host.
    /// </summary>
    private static ArenaHost Arena(string? pad)
    {
        var arena = new ArenaHost(start: false);
        arena.Host.Input.PointerPosition = Middle;
        if (pad != null) arena.Host.Input.SetPad(0, pad);
        arena.Step();
        return arena;
    }

    /// <summary>
    /// The axis returns to zero after the last frame, so the game sees the stick at rest only from
    /// the next step a test runs.
    /// </summary>
    private static void Hold(ArenaHost arena, int axis, float value, int frames)
    {
        arena.Host.Input.SetPadAxis(0, axis, value);
        arena.Run(frames);
        arena.Host.Input.SetPadAxis(0, axis, 0f);
    }

    [Fact]
    public void The_left_stick_moves_the_pointer_at_the_pointer_speed_and_the_group_follows_it()
    {
        using var arena = Arena(XboxPad);
        Hold(arena, StandardPad.LeftX, 1f, 30);

        // Half a second at full push covers PointerSpeed * 0.5 world units; at 30 pixels a unit
        // that is 15 pixels for each unit of PointerSpeed. The group is checked in world units, so
        // without the pixel factor.
        float expected = Middle.X + PadPointer.PointerSpeed * 0.5f * PixelsPerUnit;
        Assert.Equal(expected, arena.Runtime.Input.PointerPosition.X, 1);
        Assert.Equal(Middle.Y, arena.Runtime.Input.PointerPosition.Y, 1);
        Assert.Equal(PadPointer.PointerSpeed * 0.5f, arena.Flock.Transform.Position.X, 1);

        arena.Run(30); // let go: the pointer stays where the stick left it
        Assert.Equal(expected, arena.Runtime.Input.PointerPosition.X, 1);
    }

    [Fact]
    public void The_d_pad_moves_the_pointer_too_and_up_is_up()
    {
        using var arena = Arena(XboxPad);
        // Up is -1 on this axis while screen Y grows upward, so the sign has to be turned on the
        // way.
        Hold(arena, StandardPad.DPadY, -1f, 20);
        Assert.True(arena.Runtime.Input.PointerPosition.Y > Middle.Y + 100f, $"pointer at {arena.Runtime.Input.PointerPosition}");
    }

    [Fact]
    public void A_small_push_is_rest_noise_and_a_half_push_is_slow()
    {
        using var arena = Arena(XboxPad);
        Hold(arena, StandardPad.LeftX, PadPointer.DeadZone * 0.9f, 30);
        Assert.Equal(Middle, arena.Runtime.Input.PointerPosition);

        // The first hold left the pointer exactly at Middle, so this distance comes from the
        // second hold alone. The upper bound is half the full-speed distance, which a speed simply
        // proportional to a 0.6 push would exceed.
        Hold(arena, StandardPad.LeftX, 0.6f, 30);
        float moved = arena.Runtime.Input.PointerPosition.X - Middle.X;
        Assert.InRange(moved, 1f, 0.5f * PadPointer.PointerSpeed * 0.5f * PixelsPerUnit);
    }

    /// <summary>
    /// The last value is a multiple of the distance covered at the standard speed: 50 percent gives
    /// 0.5, 200 percent gives 2. A negative value asks only for movement of more than a pixel.
    /// </summary>
    [Theory]
    [InlineData(50, 20, 1f, 0.5f)]
    [InlineData(200, 20, 1f, 2f)]
    // A 0.35 push is past the usual dead zone and inside a 40 % one.
    [InlineData(100, 40, 0.35f, 0f)]
    [InlineData(100, 20, 0.35f, -1f)]
    public void The_players_pointer_speed_and_dead_zone_are_used(int speedPercent, int deadZonePercent, float push, float fullSpeedsExpected)
    {
        using var arena = Arena(XboxPad);
        // The arena has already run a frame here, so the new values must take effect in a running
        // scene.
        GameOptions.PadPointerSpeed.Set(arena.Runtime.Settings, speedPercent);
        GameOptions.PadDeadZone.Set(arena.Runtime.Settings, deadZonePercent);
        Hold(arena, StandardPad.LeftX, push, 30);
        float moved = arena.Runtime.Input.PointerPosition.X - Middle.X;
        float fullSpeed = PadPointer.PointerSpeed * 0.5f * PixelsPerUnit;
        if (fullSpeedsExpected >= 0f) Assert.Equal(fullSpeed * fullSpeedsExpected, moved, 1);
        else Assert.True(moved > 1f, $"a push past the dead zone moves the pointer (moved {moved})");
    }

    [Fact]
    public void The_pointer_stays_on_the_screen_and_by_the_level()
    {
        using var arena = Arena(XboxPad);
        // Five seconds of full push bring the group to its limit, which lies LevelMargin beyond
        // pointArea, negative on the left side.
        Hold(arena, StandardPad.LeftX, -1f, 300);
        Assert.InRange(arena.Runtime.Input.PointerPosition.X, 0f, Middle.X);
        Assert.Equal(-(arena.Flock.pointArea.X + PadControls.LevelMargin), arena.Flock.Transform.Position.X, 2);
    }

    [Fact]
    public void Keys_held_against_the_edge_keep_the_pointer_by_the_level_while_the_camera_follows_it()
    {
        using var arena = new ArenaHost(stillCamera: false);
        arena.Host.Input.PointerPosition = Middle;
        arena.Step();
        // The keys are pressed once and not released, so they stay down through the ten seconds
        // that follow.
        arena.Host.Step(input => { input.PressKey(Key.Right); input.PressKey(Key.Up); });
        arena.Run(600);
        var reach = arena.Flock.pointArea + new Vector2(PadControls.LevelMargin, PadControls.LevelMargin);
        // The group may stop up to half a unit short of the limit but pass it by no more than
        // 0.01.
        Assert.InRange(arena.Flock.Transform.Position.X, reach.X - 0.5f, reach.X + 0.01f);
        Assert.InRange(arena.Flock.Transform.Position.Y, reach.Y - 0.5f, reach.Y + 0.01f);
    }

    [Fact]
    public void Moving_the_mouse_takes_the_pointer_back()
    {
        using var arena = Arena(XboxPad);
        Hold(arena, StandardPad.LeftX, 1f, 10);
        // The scripted mouse stood at Middle until now, so this counts as a movement. The five
        // later frames check that the pointer does not jump back to where the stick had taken it.
        arena.Host.Input.PointerPosition = new Vector2(100, 500);
        arena.Step();
        Assert.Equal(new Vector2(100, 500), arena.Runtime.Input.PointerPosition);

        arena.Run(5);
        Assert.Equal(new Vector2(100, 500), arena.Runtime.Input.PointerPosition);
    }

    [Fact]
    public void A_boosts_every_ready_slime_like_a_click()
    {
        using var arena = Arena(XboxPad);
        var bird = Assert.Single(arena.Flock.GetBirds());
        Assert.True(bird.canBoost);

        arena.Host.Step(input => input.SetPadButton(0, StandardPad.A, true));

        Assert.False(bird.canBoost, "the slime dashed");
    }

    [Fact]
    public void Without_a_pad_the_arrow_keys_steer_space_boosts_and_the_mouse_takes_the_pointer_back()
    {
        using var arena = Arena(pad: null);
        arena.Host.Input.PointerPosition = new Vector2(300, 200);
        arena.Step();
        // This step and the 29 after it make 30 frames with Right down, hence half a second's
        // travel from 300.
        arena.Host.Step(input => { input.PressKey(Key.Right); input.PressKey(Key.Space); });
        arena.Run(29);
        float expected = 300 + PadPointer.PointerSpeed * 0.5f * PixelsPerUnit;
        Assert.Equal(expected, arena.Runtime.Input.PointerPosition.X, 1);
        Assert.False(arena.Flock.GetBirds()[0].canBoost, "Space boosts");

        arena.Host.Step(input => { input.ReleaseKey(Key.Right); input.ReleaseKey(Key.Space); });
        arena.Host.Input.PointerPosition = new Vector2(500, 400);
        arena.Run(3);
        Assert.Equal(new Vector2(500, 400), arena.Runtime.Input.PointerPosition);
    }

    [Fact]
    public void An_unknown_pad_changes_nothing()
    {
        using var arena = Arena("Logitech Dual Action");
        // The same push and button move the pointer and dash the slime with a known pad; here both
        // must have no effect.
        Hold(arena, StandardPad.LeftX, 1f, 30);
        arena.Host.Step(input => input.SetPadButton(0, StandardPad.A, true));

        Assert.Equal(Middle, arena.Runtime.Input.PointerPosition);
        Assert.True(arena.Flock.GetBirds()[0].canBoost);
    }

    [Fact]
    public void In_menus_the_pad_moves_the_focus_presses_with_a_and_goes_back_with_b()
    {
        using var host = new HeadlessHost();
        var pressed = new List<string>();
        host.Runtime.Scenes.Register("Menu", rt => TwoButtons(rt, pressed));
        host.LoadScene("Menu");
        PadControls.Install(host.Runtime);
        host.Input.SetPad(0, XboxPad);
        host.Step();

        host.Step(input => input.SetPadAxis(0, StandardPad.DPadX, 1f)); // the first step lands on the first control
        host.Step(); // held: no repeat yet
        Assert.Equal("Left", (host.Runtime.Events.Selected as Component)?.Object.Name);
        // "Right" is the end of the row, so the focus is expected there however many repeats have
        // fired.
        host.Run(30); // held past the repeat delay
        Assert.Equal("Right", (host.Runtime.Events.Selected as Component)?.Object.Name);

        host.Step(input => { input.SetPadAxis(0, StandardPad.DPadX, 0f); input.SetPadButton(0, StandardPad.A, true); });
        Assert.Equal(new[] { "Right" }, pressed);

        bool escaped = false;
        // B must reach an ordinary behaviour as Key.Escape and also clear the selection.
        host.Runtime.CreateObject("Back").AddComponent<EscapeWatch>().seen = () => escaped = true;
        host.Step(input => { input.SetPadButton(0, StandardPad.A, false); input.SetPadButton(0, StandardPad.B, true); });
        Assert.True(escaped, "B goes back as Escape does");
        Assert.Null(host.Runtime.Events.Selected);
    }

    /// <summary>
    /// The buttons span -300 to -100 and 100 to 300 from the centre, so a step right from "Left"
    /// has one target. Clicks add their names to the list in order.
    /// </summary>
    private static void TwoButtons(Runtime runtime, List<string> pressed)
    {
        var canvas = UiKit.Canvas(runtime, "Menu", 0);
        foreach (var (name, x) in new[] { ("Left", -200f), ("Right", 200f) })
        {
            var rect = UiKit.Rect(runtime, canvas.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(200f, 100f));
            rect.Object.AddComponent<UIButton>().OnClick.Add(() => pressed.Add(name));
        }
    }

    private sealed class EscapeWatch : Behaviour
    {
        public Action? seen;

        public override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) seen?.Invoke();
        }
    }
}

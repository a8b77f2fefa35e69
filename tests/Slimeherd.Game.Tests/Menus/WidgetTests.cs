/*
 * Checks two small widgets: the Appearer, which pops an object in and out by its scale, and the
 * GameButton, which reacts to the pointer and to keyboard focus. NewAppearer and NewButton set the
 * scale before the first frame, so the tests can tell which size the widget returns to. Reactions
 * are read from the sound slots, the scale, the colour and the tilt, after enough frames for the
 * tweens to end.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Menus;

public class WidgetTests
{
    /// <summary>
    /// Slots in playing order. Pop is heard both when an Appearer shows and when it hides, Hover
    /// both when a button is entered and when it is left.
    /// </summary>
    private static readonly int[] Pop = { 23, 26, 24 };
    private static readonly int[] Hover = { 24, 19, 17 };

    /// <summary>
    /// With the default of -1 the object stays hidden until Show is called; zero makes it appear by
    /// itself. The scale of 2, not 1, shows that the Appearer restores the size it was given.
    /// </summary>
    private static Appearer NewAppearer(MenuHost host, float appearAfter = -1f)
    {
        var obj = host.Runtime.CreateObject("Popper");
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var appearer = obj.AddComponent<Appearer>();
        appearer.appearAfter = appearAfter;
        host.Step();
        return appearer;
    }

    [Fact]
    public void An_appearer_starts_hidden_and_sounds_only_when_its_state_changes()
    {
        using var host = new MenuHost();
        var appearer = NewAppearer(host);
        Assert.Equal(Vector3.Zero, appearer.Transform.LocalScale);

        // Already hidden, so the call must change nothing and make no sound.
        appearer.Hide();
        host.RunSeconds(0.3f);
        Assert.Empty(host.Sounds.TakeNew());
        Assert.Equal(Vector3.Zero, appearer.Transform.LocalScale);

        // The second Show finds the object shown already, so the three slots are heard once, not
        // twice.
        appearer.Show();
        appearer.Show();
        host.RunSeconds(0.4f);
        Assert.Equal(Pop, host.Sounds.TakeNew());
        Assert.Equal(new Vector3(2f, 2f, 2f), appearer.Transform.LocalScale);

        // Both calls change the state within one frame, so both sound, and the later one decides:
        // the object ends at full size.
        appearer.Hide();
        appearer.Show();
        host.RunSeconds(0.4f);
        Assert.Equal(Pop.Concat(Pop), host.Sounds.TakeNew());
        Assert.Equal(new Vector3(2f, 2f, 2f), appearer.Transform.LocalScale);
    }

    [Fact]
    public void An_appearer_due_at_zero_is_shown_by_its_timed_call_after_the_first_frame()
    {
        using var host = new MenuHost();
        var appearer = NewAppearer(host, appearAfter: 0f);
        // Hidden on the first frame, then the timed call starts the pop from nothing.
        Assert.True(appearer.IsShown);
        Assert.Equal(Pop, host.Sounds.TakeNew());
        // The pop has barely begun: at most a quarter of the full scale of 2.
        Assert.InRange(appearer.Transform.LocalScale.X, 0f, 0.5f);
        host.RunSeconds(0.35f);
        Assert.Equal(new Vector3(2f, 2f, 2f), appearer.Transform.LocalScale);
    }

    private static GameButton NewButton(MenuHost host)
    {
        var canvas = UiKit.Canvas(host.Runtime, "Canvas", 0);
        var button = UiKit.Button(host.Runtime, canvas.Transform, "Button", "Go", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 120), () => { });
        button.normalColor = new Color(0.2f, 0.3f, 0.4f);
        // The uneven scale shows that the button's sizes are worked out from its own: nine tenths
        // of (1.5, 1.5, 1) is (1.35, 1.35, 0.9).
        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        host.Step();
        host.Sounds.TakeNew();
        return button;
    }

    [Fact]
    public void A_hovered_button_bounces_to_full_size_tilts_recolours_and_settles_at_nine_tenths_when_left()
    {
        using var host = new MenuHost();
        var button = NewButton(host);
        host.PointAt(button.Object);
        host.Step();
        Assert.True(button.IsHovered());
        Assert.Equal(Hover, host.Sounds.TakeNew());
        // The tilt may go either way, so its size alone is checked, up to 5 degrees.
        Assert.InRange(MathF.Abs(button.Transform.Angle), 0f, 5f);
        Assert.Equal(button.hoverColor, button.bg!.Color);
        host.RunSeconds(0.4f);
        Assert.True(Vector3.Distance(new Vector3(0.9f, 0.9f, 0.9f), button.text!.Transform.LocalScale) < 1e-3f);

        // Near the corner of the screen, well away from the button in the middle.
        host.Input.PointerPosition = new Vector2(5, 5);
        host.Step();
        Assert.False(button.IsHovered());
        Assert.Equal(Hover, host.Sounds.TakeNew());
        Assert.Equal(0f, button.Transform.Angle, 3);
        Assert.Equal(button.normalColor, button.text.Color);
        host.RunSeconds(0.3f);
        // The 0.2 s ease-out ends on its 13th tick at progress 13/12, a little short of nine tenths.
        float eased = TweenEasings.QuadraticEaseOut(13 * GameClock.TickSeconds / 0.2f);
        // Progress 13/12 eases to about 0.993, so the width stops near 1.351 and not at 1.35. The
        // expected value is worked out the same way, which allows a tight tolerance.
        var settled = Vector3.Lerp(new Vector3(1.5f, 1.5f, 1f), new Vector3(1.35f, 1.35f, 0.9f), eased);
        Assert.True(Vector3.Distance(settled, button.Transform.LocalScale) < 1e-5f, $"{button.Transform.LocalScale}");
        // The label goes back to full size, with a wider tolerance that leaves room for such a
        // small shortfall.
        Assert.True(Vector3.Distance(Vector3.One, button.text.Transform.LocalScale) < 5e-3f, $"{button.text.Transform.LocalScale}");
    }

    [Fact]
    public void Without_a_tween_service_a_hovered_button_still_sounds_and_tilts_but_keeps_size_and_colour()
    {
        using var host = new MenuHost();
        var button = NewButton(host);
        var before = button.bg!.Color;
        // Removes the service the size and colour changes run on. The frame after it lets the
        // removal take hold before the pointer arrives.
        Destroy(host.Runtime.Services.Get<Tweener>()!.Object);
        host.Step();
        host.PointAt(button.Object);
        // A third of a second, longer than the button's 0.2 s tween, so a change of size would
        // have shown by now.
        host.Run(20);
        Assert.Equal(Hover, host.Sounds.TakeNew());
        Assert.Equal(before, button.bg.Color);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), button.Transform.LocalScale);
        Assert.NotEqual(0f, button.Transform.Angle);
    }

    private static void Destroy(SceneObject obj) => obj.Destroy();

    [Fact]
    public void A_button_keyboard_focus_lands_on_is_hovered_and_enter_presses_it()
    {
        using var host = new MenuHost();
        var canvas = UiKit.Canvas(host.Runtime, "Canvas", 0);
        // Raised by the two click actions, so the last check shows both that the lower button was
        // pressed once and that the upper was not.
        int top = 0, bottom = 0;
        var upper = UiKit.Button(host.Runtime, canvas.Transform, "Upper", "Up", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(400, 120), () => top++);
        var lower = UiKit.Button(host.Runtime, canvas.Transform, "Lower", "Down", new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(400, 120), () => bottom++);
        host.Step();
        // Nothing has the focus yet, so the first Down picks a control instead of moving on from
        // one; the second goes from the upper button to the lower.
        host.Input.TapKey(Engine.Input.Key.Down);
        host.Step();
        Assert.True(upper.IsHovered(), "the first move lands on the top control");
        host.Input.TapKey(Engine.Input.Key.Down);
        host.Step();
        Assert.False(upper.IsHovered());
        Assert.True(lower.IsHovered());
        host.Input.TapKey(Engine.Input.Key.Enter);
        host.Step();
        Assert.Equal((0, 1), (top, bottom));
    }
}

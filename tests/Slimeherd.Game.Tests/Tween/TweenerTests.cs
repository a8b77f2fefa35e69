/*
 * Drives the tween service frame by frame in a headless host and checks when tweens take their
 * start, move, replace one another and end. Each test builds its own TweenHost, asks its Tweener
 * for tweens, steps frames, then reads the targets and the actions list, which holds waiting and
 * running tweens until they finish. A frame lasts a sixtieth of a second in these sums. The first
 * frame after a request without delay only captures the start value, so a tween needs one frame
 * more than its duration, and the longer runs leave some to spare.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Tween;

public class TweenerTests
{
    [Fact]
    public void A_tween_asked_for_in_frame_N_takes_its_start_after_the_updates_of_N_plus_1_and_moves_from_N_plus_2()
    {
        using var t = new TweenHost();
        var target = t.NewObject(Vector3.Zero);

        // The request is made after the service has had its update in this frame, so the service
        // first meets the tween in frame N+1.
        t.StepCalling(() => t.Tweener.MoveTo(target, new Vector3(10, 0, 0), 1f, 0f)); // frame N
        Assert.Equal(Vector3.Zero, target.Position);
        Assert.Single(t.Tweener.actions);

        // Frame N+1: the object is moved during the updates; the start value is taken after them.
        t.StepCalling(() => target.Position = new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(4, 0, 0), target.Position);

        t.Step(); // frame N+2: the first movement, from where the object stood after the updates of N+1
        // One tick covers a sixtieth of the 6 units left: 4 + 0.1 = 4.1. A start taken at the time
        // of the request would give about 0.17 instead.
        Assert.Equal(4f + 6f / 60f, target.Position.X, 1e-4f);
    }

    [Fact]
    public void A_four_tick_tween_moves_a_quarter_a_tick_and_ends_on_the_fourth()
    {
        using var t = new TweenHost();
        var target = t.NewObject(Vector3.Zero);
        // The duration is given in whole ticks, so progress after each moving frame is 0.25, 0.5,
        // 0.75 and 1, or 2 units a frame.
        t.Tweener.MoveTo(target, new Vector3(8, 0, 0), 4 * TweenHost.Tick, 0f);
        t.Step(); // the start value is captured

        foreach (var expected in new[] { 2f, 4f, 6f })
        {
            t.Step();
            Assert.Equal(expected, target.Position.X, 1e-4f);
            Assert.Single(t.Tweener.actions);
        }
        t.Step();
        // Compared exactly: the final frame must land on the target itself, and the tween must
        // leave the list in that same frame.
        Assert.Equal(8f, target.Position.X);
        Assert.Empty(t.Tweener.actions);
    }

    [Fact]
    public void Back_ease_in_holds_the_start_until_about_0_787_of_the_way_then_speeds_to_the_target()
    {
        using var t = new TweenHost();
        var target = t.NewObject(Vector3.Zero);
        t.Tweener.MoveTo(target, new Vector3(10, 0, 0), 1f, 0f, TweenEasings.BackEaseIn);
        t.Step();

        var xs = new List<float>();
        // Sixty ticks make the one-second duration; the extra frame allows for summed ticks that
        // fall just short of 1. The loop ends once the tween is gone, so the last entry is where
        // the object landed.
        for (int frame = 0; frame < 61 && t.Tweener.actions.Count > 0; frame++)
        {
            t.Step();
            xs.Add(target.Position.X);
        }
        // Entry i is taken at progress (i + 1) / 60. The curve p^3 - p * sin(p * pi) is negative
        // up to about 0.787, and the clamp turns that into exactly 0, so the object waits instead
        // of backing away.
        Assert.All(xs.Take(47), x => Assert.Equal(0f, x)); // progress up to 47/60 = 0.783
        Assert.True(xs[47] > 0f, "at progress 48/60 = 0.8 the object has left its start");
        Assert.Equal(10f, xs[^1]);
    }

    [Fact]
    public void Function_easings_are_clamped_so_an_ease_out_past_the_end_stops_short_while_an_ease_in_lands_on_the_target()
    {
        using var t = new TweenHost();
        var easeOut = t.NewObject(Vector3.Zero);
        var easeIn = t.NewObject(Vector3.Zero);
        // Makes the last tick overshoot on purpose: at 0.7 the tween is still running, and the
        // next tick takes it to 1.05.
        float duration = 3 * TweenHost.Tick / 1.05f; // three ticks reach progress 1.05
        t.Tweener.MoveTo(easeOut, new Vector3(10, 0, 0), duration, 0f, TweenEasings.QuadraticEaseOut);
        t.Tweener.MoveTo(easeIn, new Vector3(10, 0, 0), duration, 0f, TweenEasings.QuadraticEaseIn);
        t.Run(4); // capture, then progress 0.35, 0.7 and 1.05

        Assert.Empty(t.Tweener.actions);
        // The finishing value is the curve at the overshot progress, not a snap to the target.
        // Ease-out gives 0.9975, so 9.975; ease-in gives 1.1025, which the clamp cuts to 1, so
        // exactly 10.
        Assert.Equal(9.975f, easeOut.Position.X, 1e-3f);
        Assert.Equal(10f, easeIn.Position.X);
    }

    [Fact]
    public void A_designer_curve_is_not_clamped_and_can_carry_the_property_past_its_target()
    {
        using var t = new TweenHost();
        // The curve ends at 1.2, so a move of 10 finishes at 12; with a clamp like that of the
        // function easings it would stop at 10.
        t.Tweener.customEasings = new[] { Curve.Linear(0f, 0f, 1f, 1.2f) };
        var target = t.NewObject(Vector3.Zero);
        t.Tweener.MoveTo(target, new Vector3(10, 0, 0), 0.5f, 0f, easeIndex: 0);
        t.Run(40);
        Assert.Equal(12f, target.Position.X, 1e-3f);
    }

    [Fact]
    public void A_request_replaces_waiting_and_running_tweens_of_its_own_kind_on_the_same_target_only()
    {
        using var t = new TweenHost();
        var target = t.NewObject(Vector3.Zero);
        var other = t.NewObject(Vector3.Zero);
        t.Tweener.ScaleTo(target, new Vector3(3, 3, 3), 0.2f, 0f);
        t.Tweener.ScaleTo(target, new Vector3(2, 2, 2), 0.2f, 0f);
        t.Tweener.MoveTo(target, new Vector3(5, 0, 0), 0.2f, 0f);
        t.Tweener.ScaleTo(other, new Vector3(4, 4, 4), 0.2f, 0f);
        // Four requests leave three tweens: the second scale took the place of the first, while
        // the move is of another kind and the last scale has another target.
        Assert.Equal(3, t.Tweener.actions.Count);

        t.Run(30);
        Assert.Equal(new Vector3(2, 2, 2), target.LocalScale);
        Assert.Equal(new Vector3(5, 0, 0), target.Position);
        Assert.Equal(new Vector3(4, 4, 4), other.LocalScale);
    }

    [Fact]
    public void With_remove_old_off_a_second_tween_waits_beside_the_first_and_takes_its_own_start_when_its_delay_ends()
    {
        using var t = new TweenHost();
        var eye = t.NewObject(Vector3.Zero);
        // A blink: close over 0.25 s, then reopen from wherever the close has left the eye.
        t.Tweener.ScaleTo(eye, new Vector3(1, 0.1f, 1), 0.25f, 0f, TweenEasings.QuarticEaseOut);
        // The delay equals the length of the closing tween. Without removeOld: false this request
        // would cancel the close at once, and the eye would not shut.
        t.Tweener.ScaleTo(eye, new Vector3(1, 1, 1), 0.25f, 0.25f, TweenEasings.QuarticEaseOut, removeOld: false);
        Assert.Equal(2, t.Tweener.actions.Count);

        float lowest = 1f;
        for (int i = 0; i < 40; i++)
        {
            t.Step();
            lowest = MathF.Min(lowest, eye.LocalScale.Y);
        }
        // Shows the close really ran down to its target before the reopening took over; the end
        // scale of 1 alone would also fit an eye that had not moved.
        Assert.Equal(0.1f, lowest, 1e-3f);
        Assert.Equal(1f, eye.LocalScale.Y);
        Assert.Empty(t.Tweener.actions);
    }

    [Fact]
    public void Relative_requests_fix_their_targets_when_asked()
    {
        using var t = new TweenHost();
        var mover = t.NewObject(new Vector3(2, 3, 0));
        var parent = t.NewObject(new Vector3(10, 0, 0), "Parent");
        var child = t.Runtime.CreateObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(1, 1, 0);
        var turner = t.NewObject(Vector3.Zero);
        turner.Angle = 30f;

        t.Tweener.MoveFor(mover, new Vector3(1, 0, 0), 0.2f, 0.1f);
        t.Tweener.MoveLocalFor(child, new Vector3(0, 1, 0), 0.2f, 0f);
        t.Tweener.RotateFor(turner, GameMath.RotationZ(45f), 0.2f, 0f);
        t.Step();
        // One frame into a delay of about six. The tween will start from (7, 7, 0) but still end
        // at (2, 3, 0) + (1, 0, 0) = (3, 3, 0); an offset applied when the delay ends would give
        // (8, 7, 0).
        mover.Position = new Vector3(7, 7, 0); // moved during the delay: the target stays put
        t.Run(30);

        Assert.Equal(new Vector3(3, 3, 0), mover.Position);
        // The offset is added in the parent's space, (1, 1, 0) + (0, 1, 0), so the parent's own
        // position of 10 plays no part.
        Assert.Equal(new Vector3(1, 2, 0), child.LocalPosition);
        Assert.Equal(75f, turner.Angle, 1e-3f);
    }

    [Fact]
    public void Body_tweens_move_and_turn_a_rigid_body_through_the_physics()
    {
        using var t = new TweenHost();
        var obj = t.Runtime.CreateObject("Body");
        var body = obj.AddComponent<RigidBody>();
        obj.AddComponent<CircleCollider>();
        t.Step();

        // Move and turn are separate kinds, so both run on one body at the same time. The results
        // are compared with a margin, and the body's rotation is read in degrees.
        t.Tweener.MoveBodyTo(body, new Vector3(4, -2, 0), 0.3f, 0f);
        t.Tweener.RotateBodyTo(body, GameMath.RotationZ(90f), 0.3f, 0f);
        t.Run(40);

        Assert.Equal(4f, body.Position.X, 1e-3f);
        Assert.Equal(-2f, body.Position.Y, 1e-3f);
        Assert.Equal(90f, body.Rotation, 1e-2f);
    }

    [Fact]
    public void Colour_tweens_reach_sprites_and_images_and_replace_each_other_on_one_object()
    {
        using var t = new TweenHost();
        var sprite = t.Runtime.CreateObject("Sprite").AddComponent<SpriteRenderer>();
        var both = t.Runtime.CreateObject("Both");
        var image = both.AddComponent<UIImage>();
        var sharedSprite = both.AddComponent<SpriteRenderer>();
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1, 0.5f);

        t.Tweener.ColorTo(sprite, red, 0.2f, 0f);
        t.Tweener.ColorTo(image, red, 0.2f, 0f);
        t.Tweener.ColorTo(sharedSprite, blue, 0.2f, 0f); // same object as the image: replaces its tween
        Assert.Equal(2, t.Tweener.actions.Count);
        t.Run(30);

        Assert.Equal(red, sprite.Color);
        // Colour tweens are matched by object, not by component. No frame ran between the two
        // requests, so the image still has its untouched white.
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(blue, sharedSprite.Color);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_silently_at_the_next_frame()
    {
        using var t = new TweenHost();
        var sprite = t.Runtime.CreateObject("Fading").AddComponent<SpriteRenderer>();
        var waiting = t.NewObject(Vector3.Zero);
        t.Tweener.ColorTo(sprite, Color.Clear, 1f, 0f);
        // The five-second delay keeps this tween waiting through the 20 frames, so the test covers
        // a target lost while waiting as well as one lost in mid-tween.
        t.Tweener.MoveTo(waiting, Vector3.One, 1f, 5f);
        t.Run(20);

        sprite.Object.Destroy();
        waiting.Object.Destroy();
        t.Step(); // destroyed at the end of this frame
        t.Step();
        Assert.Empty(t.Tweener.actions);
        // Further frames would show up errors from a tween still holding a destroyed target.
        t.Run(10);
        Assert.Equal(0, t.Host.Log.ErrorCount);
    }

    [Fact]
    public void Time_scale_0_freezes_waiting_and_running_tweens_until_time_runs_again()
    {
        using var t = new TweenHost();
        var running = t.NewObject(Vector3.Zero);
        var waiting = t.NewObject(Vector3.Zero);
        t.Tweener.MoveTo(running, new Vector3(10, 0, 0), 1f, 0f);
        t.Tweener.MoveTo(waiting, new Vector3(10, 0, 0), 0.5f, 0.5f);
        // A third of a second: the first tween is under way and the second is still inside its
        // half-second delay.
        t.Run(20);
        float runningAt = running.Position.X;

        t.Runtime.Clock.TimeScale = 0f;
        // Two seconds' worth of frames, enough for both tweens to finish if either ignored the
        // time scale.
        t.Run(120);
        Assert.Equal(runningAt, running.Position.X);
        Assert.Equal(0f, waiting.Position.X);

        t.Runtime.Clock.TimeScale = 1f;
        // Each tween has about 40 frames left, since the delay and duration of the second also add
        // up to one second.
        t.Run(70);
        Assert.Equal(10f, running.Position.X);
        Assert.Equal(10f, waiting.Position.X);
    }

    [Fact]
    public void A_second_tween_service_removes_its_own_object_and_the_first_keeps_its_tweens()
    {
        using var t = new TweenHost();
        var target = t.NewObject(Vector3.Zero);
        t.Tweener.MoveTo(target, new Vector3(1, 0, 0), 1f, 0f);
        // The duplicate is added while the first service has a tween in its list, so the test
        // would notice if the newcomer took over Instance or cleared the list.
        var second = t.Runtime.CreateObject("Second Tweener").AddComponent<Tweener>();
        t.Step();

        Assert.True(second.Object.IsDestroyed);
        Assert.Same(t.Tweener, Tweener.Instance);
        Assert.Single(t.Tweener.actions);
        // Ensure hands back the living service instead of making another, so it can be called
        // again without harm to running tweens.
        Assert.Same(t.Tweener, TweenerSetup.Ensure(t.Runtime));
    }

    [Fact]
    public void The_service_made_for_the_game_lives_on_across_scene_loads()
    {
        using var t = new TweenHost();
        // The scene's loader creates nothing, so a service found after the load must be the one
        // from before it.
        t.Runtime.Scenes.Register("Empty", _ => { });
        t.Host.LoadScene("Empty");
        t.Step();
        Assert.False(t.Tweener.IsDestroyed);
        Assert.Same(t.Tweener, Tweener.Instance);
    }
}

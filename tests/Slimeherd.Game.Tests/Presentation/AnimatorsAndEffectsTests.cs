/*
 * Steps small visual components in a headless host and checks their motion against the game clock.
 * Each test creates objects, sets their components up, advances by ticks or seconds and then reads
 * the transform or whether the object is destroyed. Times are exact at 60 ticks a second, so the
 * step counts belong to the expected values and have to change with them.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Tests.Presentation;

public class AnimatorsAndEffectsTests
{
    [Theory]
    [InlineData(false, -0.1f, 0.1f)]
    [InlineData(true, 0f, 0.1f)]
    public void Pulsate_breathes_the_scale_around_its_start(bool oneSided, float low, float high)
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("p");
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var pulse = obj.AddComponent<Pulsate>();
        pulse.oneSided = oneSided;
        // Both start outside any value the pulse can reach, so the first step replaces them.
        float min = 9, max = -9;
        // 2π seconds are about 377 ticks, and one more makes sure that both the highest and the
        // lowest point have been passed.
        for (int i = 0; i < 378; i++) // one period of 2π seconds
        {
            host.Step();
            float d = obj.Transform.LocalScale.X - 2f;
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        // Compared to two decimals, as the ticks need not fall exactly on the turning points.
        Assert.Equal(low, min, 2);
        Assert.Equal(high, max, 2);
    }

    [Fact]
    public void A_rotator_turns_sixty_degrees_a_second()
    {
        using var host = new HeadlessHost();
        var rotator = host.Runtime.CreateObject("r").AddComponent<Rotator>();
        host.RunSeconds(1f);
        Assert.Equal(60f, rotator.angle, 1);
        // Speed 0 stops the turning but does not reset the angle, so it still reads 60 a second
        // later.
        rotator.ChangeSpeed(0f);
        host.RunSeconds(1f);
        Assert.Equal(60f, rotator.angle, 1);
    }

    [Fact]
    public void Logo_balls_side_by_side_drift_differently_within_their_reach()
    {
        using var host = new HeadlessHost();
        var a = host.Runtime.CreateObject("a").AddComponent<LogoBall>();
        var b = host.Runtime.CreateObject("b").AddComponent<LogoBall>();
        bool differ = false;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            foreach (var ball in new[] { a, b })
            {
                Assert.InRange(ball.Transform.LocalPosition.X, -0.63f, 0.63f);
                Assert.InRange(ball.Transform.LocalPosition.Y, -0.63f, 0.63f);
            }
            // One tick with different positions is enough. The balls may meet now and then, so
            // asking for a difference on each tick would be too strict.
            differ |= a.Transform.LocalPosition != b.Transform.LocalPosition;
        }
        Assert.True(differ);
    }

    [Fact]
    public void A_follow_camera_centres_its_target_without_overshoot_and_mirrors_its_offset()
    {
        using var host = new HeadlessHost();
        var cam = host.Runtime.CreateObject("cam");
        cam.Tag = Camera.MainTag;
        // The camera stands back at z -10 while the target is at z 0, and only X is compared while
        // it approaches.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<FollowCamera>();
        var target = host.Runtime.CreateObject("target").Transform;
        target.Position = new Vector3(10, 0, 0);
        follow.target = target;
        float last = 0f;
        // 36 ticks are 0.6 s, the four smoothing times named in the message below, so one
        // smoothing time is 0.15 s.
        for (int i = 0; i < 36; i++)
        {
            host.Step();
            float x = cam.Transform.Position.X;
            Assert.True(x >= last && x <= 10f, "approaches without overshooting");
            last = x;
        }
        Assert.True(10f - last < 0.1f, $"after 4 smoothing times less than 1% remains (at {last})");
        follow.offset = new Vector3(2f, 0f, 0f);
        // A negative X scale turns the target round, and the offset turns with it: 10 - 2 = 8,
        // where an unmirrored offset would lead to 12.
        target.LocalScale = new Vector3(-1f, 1f, 1f);
        host.RunSeconds(2f);
        Assert.Equal(8f, cam.Transform.Position.X, 1);
        // Without a target the camera must stay where it is and not drift to the origin or fail.
        follow.target = null;
        var still = cam.Transform.Position;
        host.Run(10);
        Assert.Equal(still, cam.Transform.Position);
    }

    [Fact]
    public void Flying_text_rises_two_units_in_two_seconds_then_goes()
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("text");
        obj.AddComponent<TextRenderer>().Text = "+5";
        var flying = obj.AddComponent<FlyingText>();
        host.RunSeconds(1f);
        Assert.Equal(0.75f, obj.Transform.LocalScale.X, 2);
        host.RunSeconds(1.0f);
        // After exactly two seconds the text still exists, and it goes within the next two ticks.
        // Its position can still be read after that.
        Assert.False(obj.IsDestroyed);
        host.Run(2);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(2f, obj.Transform.Position.Y, 1);
    }

    [Fact]
    public void Effects_are_made_by_number_and_a_second_manager_removes_itself()
    {
        using var host = new HeadlessHost();
        var manager = host.Runtime.CreateObject("effects").AddComponent<EffectManager>();
        // The place in this array is the number passed to AddEffect, and each template builds a
        // new object when its effect is asked for.
        manager.effects = new[]
        {
            new Template<SceneObject>("plain", rt => rt.CreateObject("plain")),
            new Template<SceneObject>("burst", rt =>
            {
                var o = rt.CreateObject("burst");
                var ps = o.AddComponent<ParticleSystem>();
                ps.Bursts.Add(new ParticleBurst(0f, 5));
                ps.Duration = 0.1f;
                // Equal limits take chance out of the lifetime. The five particles start at 0 s
                // and die at about 0.3 s, well before the check after 0.6 s.
                ps.LifetimeMin = ps.LifetimeMax = 0.3f;
                o.AddComponent<AutoEnd>();
                return o;
            }),
        };
        var second = host.Runtime.CreateObject("effects 2").AddComponent<EffectManager>();
        var plain = manager.AddEffect(0, new Vector3(3, 4, 0))!;
        var burst = manager.AddEffect(1, new Vector3(-1, 0, 0))!;
        // A number beyond the array gives null and no exception, so callers have to expect null.
        Assert.Null(manager.AddEffect(7, Vector3.Zero));
        Assert.Equal(new Vector3(3, 4, 0), plain.Transform.Position);
        Assert.Same(manager.Transform, plain.Transform.Parent);
        // The second manager is checked only after a step, and by then the first must still be the
        // shared instance.
        host.Step();
        Assert.True(second.Object.IsDestroyed);
        Assert.Same(manager, EffectManager.Instance);
        Assert.Equal(5, burst.GetComponent<ParticleSystem>()!.ParticleCount);
        host.RunSeconds(0.6f);
        Assert.True(burst.IsDestroyed, "the burst ended itself once its particles died");
        // The plain effect has neither particles nor an AutoEnd, so nothing removes it.
        Assert.False(plain.IsDestroyed, "an effect without particles stays");
    }
}

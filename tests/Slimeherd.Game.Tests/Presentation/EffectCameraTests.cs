/*
 * Checks the camera's jolts, its recovery from slow motion, the screen effects option and its
 * framing of the arena. Most tests use a small rig with one camera and three post effects, call
 * BaseEffect with a strength and compare the levels after a counted number of ticks. The last one
 * needs a flock and a pickup to frame, so it runs a whole arena. Expected values follow straight
 * lines over time, which is why single ticks matter.
 */
using System.Numerics;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Tests.Presentation;

public class EffectCameraTests
{
    private const float Tick = Slimeherd.Engine.Core.GameClock.TickSeconds;

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly EffectCamera Camera;
        public readonly ChromaticAberration Chroma = new();
        public readonly LensDistortion Lens = new();
        public readonly ColorSplit Split = new();

        public Rig()
        {
            var obj = Host.Runtime.CreateObject("camera");
            obj.Transform.Position = new Vector3(0, 0, -10);
            var cam = obj.AddComponent<Camera>();
            cam.OrthographicSize = 12f;
            var volume = obj.AddComponent<PostEffectVolume>();
            volume.profile.Add(Chroma);
            volume.profile.Add(Lens);
            volume.profile.Add(Split);
            // Added after the volume and its three effects, and given its lens before the first
            // step. That step lets the components start, so tests begin with a running camera.
            Camera = obj.AddComponent<EffectCamera>();
            Camera.lens = cam;
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_lost_slime_jolt_fades_in_a_second_bulges_briefly_and_shakes_for_four_tenths()
    {
        using var rig = new Rig();
        rig.Camera.BaseEffect(0.5f);
        rig.Host.Step();
        // The colour fringe starts at 0.7 and falls in a straight line to 0 within a second: after
        // one tick of 1/60 s it is about 0.688.
        Assert.Equal(0.7f * (1f - Tick), rig.Chroma.intensity.value, 3);
        // The bulge starts at 30 and loses 25 a second, so it is back at its rest value of 20
        // after 10 / 25 = 0.4 s.
        Assert.Equal(30f - 25f * Tick, rig.Lens.intensity.value, 3);
        Assert.NotEqual(Vector3.Zero, rig.Camera.lens!.DrawOffset);
        Assert.Equal(new Vector3(0, 0, -10), rig.Camera.Transform.Position); // the shake moves only the picture
        // With the step above this makes 23 ticks, the last one on which the shake still runs. The
        // next step is the 24th.
        rig.Host.Run(22);
        Assert.True(rig.Camera.shakeTime > 0f);
        rig.Host.Step();
        Assert.True(rig.Camera.shakeTime <= 0f, "the shake lasts 0.4 s (24 ticks)");
        Assert.Equal(20f, rig.Lens.intensity.value, 3); // back at rest after 0.4 s
        // 24 + 36 = 60 ticks, the full second that the fringe needs.
        rig.Host.Run(36);
        Assert.Equal(0f, rig.Chroma.intensity.value, 3);
        Assert.Equal(0f, rig.Split.amount.value, 5);
    }

    [Fact]
    public void A_pickup_jolt_first_flattens_the_lens_then_it_climbs_back_slowly()
    {
        using var rig = new Rig();
        rig.Camera.BaseEffect(0.15f);
        rig.Host.Step();
        // A weak jolt throws the lens below its rest value, to 9, and it climbs by 7.5 a second.
        Assert.Equal(9f + 7.5f * Tick, rig.Lens.intensity.value, 3);
        // After 87 ticks the lens stands at 9 + 7.5 × 1.45 = 19.875, just short of 20.
        rig.Host.Run(86);
        Assert.True(rig.Lens.intensity.value < 20f);
        rig.Host.Step(); // 88 ticks: 11 / 7.5 s
        Assert.Equal(20f, rig.Lens.intensity.value, 3);
    }

    [Fact]
    public void A_click_with_nobody_ready_ends_every_effect_and_leaves_the_lens_flat()
    {
        using var rig = new Rig();
        rig.Camera.BaseEffect(0.5f);
        // Lets the strong jolt run for a few ticks, so there are effects under way for strength 0
        // to end.
        rig.Host.Run(5);
        rig.Camera.BaseEffect(0f);
        rig.Host.Run(100);
        Assert.Equal(0f, rig.Chroma.intensity.value);
        // Here the lens ends at 0 and not at the 20 where the other jolts come to rest.
        Assert.Equal(0f, rig.Lens.intensity.value);
        Assert.Equal(0f, rig.Split.amount.value);
        Assert.True(rig.Camera.shakeTime <= 0f);
    }

    [Fact]
    public void Without_a_flock_the_camera_stays_put_and_time_recovers_from_slow_motion()
    {
        using var rig = new Rig();
        rig.Host.Runtime.Clock.TimeScale = 0.2f;
        rig.Host.Run(30);
        // Time speeds up by 1 for each second of unslowed time: 0.2 + 30 / 60 = 0.7. Were the
        // recovery itself slowed, it would be further behind.
        Assert.Equal(0.7f, rig.Host.Runtime.Clock.TimeScale, 3);
        rig.Host.Run(30);
        // Another 30 ticks would lead to 1.2, so the value must be held at exactly 1.
        Assert.Equal(1f, rig.Host.Runtime.Clock.TimeScale);
        Assert.Equal(new Vector3(0, 0, -10), rig.Camera.Transform.Position);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.35f)]
    [InlineData(2, 0f)]
    public void The_screen_effects_option_scales_what_reaches_the_screen_but_not_the_levels(int option, float weight)
    {
        using var rig = new Rig();
        // Set before the jolt, so its first tick already uses the option.
        ScreenEffectsOption.Set(rig.Host.Runtime.Settings, option);
        rig.Camera.BaseEffect(0.5f);
        rig.Host.Step();
        Assert.Equal(0.7f * (1f - Tick), rig.Chroma.intensity.value, 3);
        // The option acts on the weight of the volume, while the fringe level above is the same
        // for all three choices.
        Assert.Equal(weight, rig.Camera.ppVolume!.weight);
        Assert.Equal(new Vector3(0, 0, -10), rig.Camera.Transform.Position);
        if (option == ScreenEffectsOption.Off) Assert.Equal(Vector3.Zero, rig.Camera.lens!.DrawOffset);
        else Assert.NotEqual(Vector3.Zero, rig.Camera.lens!.DrawOffset);
    }

    [Fact]
    public void The_arena_camera_zooms_within_its_clamp_and_glides_home_when_the_group_is_gone()
    {
        using var arena = new ArenaHost(stillCamera: false);
        var camera = arena.Runtime.Find<EffectCamera>()!;
        var lens = camera.lens!;
        var bird = arena.Flock.birds[0];
        var hold = new Vector3(-8f, 0f, 0f);
        bird.Transform.Position = hold;
        // Points at the same place before each step, so that the slime's target and the pointer's
        // share of the framing stay fixed while the camera settles.
        void Hold(float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                arena.PointAt(hold);
                arena.Step();
            }
        }

        arena.Flock.pickup!.Position = hold + new Vector3(3f, 0f, 0.2f);
        Hold(2.5f);
        Assert.Equal(8f, lens.OrthographicSize); // a spread of about 3 is held at the smallest view
        Assert.InRange(camera.Transform.Position.X, -8f, -6f); // framing the pointer, the slime and the pickup

        arena.Flock.pickup.Position = new Vector3(12f, 0f, 0.2f);
        Hold(3f);
        Assert.Equal(13f, lens.OrthographicSize); // a spread of 20 is held at the largest view

        // The bird leaves the flock before its object is destroyed, so the flock does not keep a
        // destroyed member.
        arena.Flock.RemoveBird(bird);
        bird.Object.Destroy();
        arena.RunSeconds(2.5f);
        // Exact values, so the glide must really arrive at the resting view and not just come
        // close. The size of 12 lies between the limits of 8 and 13.
        Assert.Equal(12f, lens.OrthographicSize);
        Assert.Equal(new Vector3(0f, 0f, -10f), camera.Transform.Position);
        Assert.Equal(1.5f, camera.moveSpeedMod);
    }
}

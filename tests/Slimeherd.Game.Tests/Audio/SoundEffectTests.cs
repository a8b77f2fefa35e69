/*
 * Plays effects through the audio manager on a test host and checks how long they live, how they
 * are pitched and how loud the mix gets. A played effect becomes an object of its own under the
 * manager, so the lifetime tests find it with LiveEffects and step frames until it is destroyed.
 * The mix tests put a list into Heard before running frames and examine the samples gathered
 * there. Each test makes its own host.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Audio;

public class SoundEffectTests
{
    /// <summary>
    /// Frames until an effect is removed, rounded up because removal can only fall on a whole tick:
    /// a time worth 30.2 ticks takes 31.
    /// </summary>
    private static int LifetimeFrames(AudioHost host, int slot) =>
        (int)MathF.Ceiling(host.Manager.effects[slot].Length * SoundEffect.LifetimeFactor / GameClock.TickSeconds);

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)] // silent, still made and removed on schedule
    public void A_played_effect_is_named_after_its_clip_kept_under_the_service_and_removed_after_its_time(float volume)
    {
        using var host = new AudioHost();
        var m = host.Manager;
        m.volume = volume;
        var at = new Vector3(3f, -2f, 0f);

        m.PlayEffectAt(13, at, 1.2f, true, 160);

        var effect = Assert.Single(host.LiveEffects());
        Assert.Equal(m.effects[13].Name, effect.Name);
        Assert.Same(m.Transform, effect.Transform.Parent);
        Assert.Equal(at, effect.Transform.Position);
        Assert.Equal(160, effect.audioSource.Priority);
        int lifetime = LifetimeFrames(host, 13);
        // Stopping one frame short and then taking one step pins the removal to an exact frame.
        host.Run(lifetime - 1);
        Assert.False(effect.IsDestroyed);
        host.Step();
        Assert.True(effect.IsDestroyed);
        Assert.Empty(host.LiveEffects());
    }

    [Fact]
    public void An_effect_played_while_the_game_is_paused_goes_once_it_has_been_heard()
    {
        using var host = new AudioHost();
        // With game time stopped, a lifetime counted in scaled time would never run out.
        host.Runtime.Clock.TimeScale = 0f;
        host.Manager.PlayEffectAt(19, Vector3.Zero, 1f);
        var effect = Assert.Single(host.LiveEffects());

        host.Run(LifetimeFrames(host, 19));

        Assert.True(effect.IsDestroyed, "a pause menu's sounds do not pile up while the game stands still");
    }

    [Fact]
    public void An_effect_played_just_before_a_scene_load_is_heard_to_its_end()
    {
        using var host = new AudioHost();
        host.Manager.PlayEffectAt(8, Vector3.Zero, 1f);
        host.Runtime.Scenes.Load(AudioHost.SecondScene);
        host.Run(3);

        var effect = Assert.Single(host.LiveEffects());
        Assert.True(effect.audioSource.IsPlaying);
        // The three frames already run are taken off, so the scene load may neither cut the
        // lifetime short nor start it again.
        Assert.Equal(LifetimeFrames(host, 8) - 3, host.FramesUntil(() => effect.IsDestroyed));
    }

    [Fact]
    public void Pitch_shifted_plays_each_get_their_own_pitch_between_0_8_and_1_2()
    {
        using var host = new AudioHost();
        for (int i = 0; i < 20; i++) host.Manager.PlayEffectAt(2, Vector3.Zero, 1f);
        host.Manager.PlayEffectAt(2, Vector3.Zero, 1f, pitchShift: false);

        // No frame runs between the plays, so all 21 effects are alive, and the list must be in
        // play order for index 20 to be the unshifted one.
        var pitches = host.LiveEffects().Select(e => e.audioSource.Pitch).ToList();
        Assert.All(pitches.Take(20), p => Assert.InRange(p, 0.8f, 1.2f));
        // Random pitches may coincide, so two repeats among the 20 are let through.
        Assert.True(pitches.Take(20).Distinct().Count() >= 18);
        Assert.Equal(1f, pitches[20]);
    }

    /// <summary>
    /// The valid slots are 0 to EffectSlotCount - 1; these are the nearest numbers outside, one on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(SoundBank.EffectSlotCount)]
    public void A_slot_outside_the_clip_list_is_logged_and_plays_nothing(int slot)
    {
        using var host = new AudioHost();
        host.Manager.PlayEffectAt(slot, Vector3.Zero, 1f);
        host.Step();
        Assert.Empty(host.LiveEffects());
        Assert.True(host.Host.Log.Contains($"slot {slot} does not exist"));
    }

    /// <summary>The game's three busiest events, as the run plays them: (slot, volume), priority.</summary>
    private static readonly (int Slot, float Volume, int Priority)[] Eat =
        { (2, 1f, 128), (3, 1f, 128), (1, 0.397f, 128), (7, 0.721f, 128), (6, 0.462f, 128) };
    private static readonly (int Slot, float Volume, int Priority)[] Boost =
        { (2, 1f, 200), (5, 1.36f, 200), (10, 1.15f, 200), (15, 1.174f, 200), (24, 0.599f, 200), (25, 1.271f, 200) };
    private static readonly (int Slot, float Volume, int Priority)[] Lost =
        { (4, 1.1464f, 160), (12, 1.224f, 160), (13, 1.2304f, 160), (10, 1.3408f, 160), (14, 1.4248f, 160), (16, 1.224f, 160) };

    /// <summary>
    /// Starts the whole list within one frame, each sound with a shifted pitch, so the peaks pile
    /// up and the mix depends on the random numbers drawn.
    /// </summary>
    private static void Play(AudioHost host, (int Slot, float Volume, int Priority)[] sounds)
    {
        foreach (var (slot, volume, priority) in sounds) host.Manager.PlayEffectAt(slot, Vector3.Zero, volume, true, priority);
    }

    [Fact]
    public void At_the_default_volumes_a_burst_sits_under_full_scale_and_at_the_loudest_the_limiter_holds_it()
    {
        using var host = new AudioHost(firstTrack: SoundBank.ArenaTrack);
        host.Heard = new List<float>();
        host.Run(30);
        Play(host, Boost);
        host.RunSeconds(1f);
        float defaultPeak = host.Heard.Max(MathF.Abs);
        Assert.True(defaultPeak < 0.9f, $"a boost at the default volumes peaks at {defaultPeak}");

        host.Manager.volume = 1f;
        host.Manager.ChangeMusicVolume(1f);
        // Drops the samples of the first burst, so the second peak is measured on the loud one
        // alone.
        host.Heard.Clear();
        // 5, 6 and 6 sounds start together here, and slots 2 and 10 sound twice.
        Play(host, Eat);
        Play(host, Boost);
        Play(host, Lost);
        host.RunSeconds(1.5f);
        float loudestPeak = host.Heard.Max(MathF.Abs);
        Assert.True(loudestPeak <= 0.945f, $"peak {loudestPeak}");
    }

    [Fact]
    public void The_same_seed_and_frames_mix_the_same_sound()
    {
        float[] Mix()
        {
            using var host = new AudioHost(seed: 11);
            host.Heard = new List<float>();
            host.Run(10);
            Play(host, Eat);
            host.Run(20);
            Play(host, Lost);
            host.Run(30);
            return host.Heard.ToArray();
        }
        // Compared sample for sample with no tolerance: a random draw that did not follow the
        // host's seed would break it.
        Assert.Equal(Mix(), Mix());
    }
}

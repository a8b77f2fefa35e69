using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Audio;

public class AudioManagerTests
{
    [Fact]
    public void The_first_service_stays_with_its_state_and_music_when_a_scene_brings_another()
    {
        using var host = new AudioHost();
        var manager = host.Manager;
        manager.volume = 0.3f;
        host.Run(30);
        float playedFor = manager.curMusic.Time;

        host.Runtime.Scenes.Load(AudioHost.SecondScene);
        host.Run(2);

        Assert.Same(manager, AudioManager.Instance);
        Assert.Single(host.Runtime.FindAll<AudioManager>());
        Assert.Equal(0.3f, manager.volume);
        Assert.True(manager.curMusic.IsPlaying);
        Assert.True(manager.curMusic.Time > playedFor, "the music plays on without starting over");
    }

    [Fact]
    public void Pitch_and_filter_glides_take_a_fixed_number_of_ticks()
    {
        using var host = new AudioHost();
        var m = host.Manager;
        host.Step();

        m.curMusic.Pitch = 1.2f;
        Assert.Equal(134, host.FramesUntil(() => m.curMusic.Pitch == 1f));
        m.curMusic.Pitch = 0.8f;
        Assert.Equal(134, host.FramesUntil(() => m.curMusic.Pitch == 1f));

        m.Lowpass();
        Assert.Equal(303, host.FramesUntil(() => m.lowpass.CutoffFrequency == AudioManager.LowpassOnCutoff));
        m.Lowpass(false);
        Assert.Equal(303, host.FramesUntil(() => m.lowpass.CutoffFrequency == AudioManager.LowpassOffCutoff));

        m.Highpass();
        Assert.Equal(104, host.FramesUntil(() => m.highpass.CutoffFrequency == AudioManager.HighpassOnCutoff));
        m.Highpass(false);
        Assert.Equal(104, host.FramesUntil(() => m.highpass.CutoffFrequency == AudioManager.HighpassOffCutoff));
    }

    [Theory]
    [InlineData("lowpass", true, false)]
    [InlineData("lowpass highpass", false, true)]
    [InlineData("highpass lowpass", true, false)]
    [InlineData("lowpass highpass lowpass-off", false, false)]
    [InlineData("highpass lowpass-off", false, false)]
    [InlineData("lowpass highpass-off", false, false)]
    public void The_two_sweeps_are_never_on_together(string calls, bool lowpassOn, bool highpassOn)
    {
        using var host = new AudioHost();
        var m = host.Manager;
        foreach (var call in calls.Split(' '))
        {
            switch (call)
            {
                case "lowpass": m.Lowpass(); break;
                case "highpass": m.Highpass(); break;
                case "lowpass-off": m.Lowpass(false); break;
                case "highpass-off": m.Highpass(false); break;
            }
        }
        Assert.Equal((lowpassOn, highpassOn), (m.doingLowpass, m.doingHighpass));
    }

    [Fact]
    public void Back_to_the_default_music_does_nothing_while_it_plays()
    {
        using var host = new AudioHost();
        var m = host.Manager;
        host.Run(30);
        float time = m.curMusic.Time;

        m.BackToDefaultMusic();
        host.Step();

        Assert.False(m.IsInvoking(nameof(AudioManager.StartNext)));
        Assert.Null(m.prevMusic);
        Assert.Same(m.musics[0], m.curMusic);
        Assert.True(m.curMusic.Time > time, "not rewound");
    }

    [Fact]
    public void A_music_change_fades_the_old_track_out_and_the_new_one_in()
    {
        using var host = new AudioHost(firstTrack: SoundBank.ArenaTrack);
        var m = host.Manager;
        var arena = m.musics[SoundBank.ArenaTrack];
        var menu = m.musics[SoundBank.MenuTrack];
        host.Run(60);

        m.BackToDefaultMusic(); // ChangeMusic(0, 0.5, 2, 1)

        Assert.Same(arena, m.prevMusic);
        Assert.Same(menu, m.curMusic);
        Assert.Equal((0f, -1f, 0.5f, 2f), (m.fadeOutPos, m.fadeInPos, m.fadeOutDuration, m.fadeInDuration));
        Assert.Equal(0f, arena.Time);
        Assert.True(m.IsInvoking(nameof(AudioManager.StartNext)));

        host.RunSeconds(0.25f);
        Assert.InRange(arena.Volume, 0.2f, 0.3f);
        host.RunSeconds(0.3f);
        Assert.False(arena.IsPlaying, "the old track has faded out and stopped");
        Assert.False(menu.IsPlaying);
        Assert.Equal(-1f, m.fadeInPos);

        host.RunSeconds(0.5f);
        Assert.True(menu.IsPlaying);
        Assert.InRange(m.fadeInPos, 0f, 0.05f);
        host.RunSeconds(1f);
        Assert.InRange(menu.Volume, 0.2f, 0.3f);
        host.RunSeconds(1.1f);
        Assert.Equal(m.musVolume, menu.Volume);
    }

    [Fact]
    public void Music_volume_is_scaled_by_one_and_a_half_and_both_volumes_are_remembered()
    {
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        using (var host = new AudioHost(settings: settings))
        {
            var m = host.Manager;
            m.ChangeMusicVolume(1f);
            Assert.Equal((1.5f, 1.5f), (m.curMusic.Volume, m.musVolume));
            m.volume = 0.3f;
            host.Run(20);
        }
        Assert.Equal(1000, settings.GetInt(AudioManager.MusicVolumeKey));
        Assert.Equal(300, settings.GetInt(AudioManager.SoundVolumeKey));

        using (var again = new AudioHost(settings: settings))
        {
            var m = again.Manager;
            Assert.Equal((1.5f, 1.5f, 0.3f), (m.curMusic.Volume, m.musVolume, m.volume));
        }

        settings.SetInt(AudioManager.MusicVolumeKey, 99999);
        settings.SetInt(AudioManager.SoundVolumeKey, -5);
        using (var odd = new AudioHost(settings: settings))
        {
            Assert.Equal((1.5f, 0f), (odd.Manager.musVolume, odd.Manager.volume));
        }
    }

    [Fact]
    public void Volumes_are_saved_once_the_slider_holds_still()
    {
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        using var host = new AudioHost(settings: settings);
        var m = host.Manager;
        int writes = settings.WriteCount;
        for (int i = 1; i <= 30; i++)
        {
            m.volume = i / 30f;
            m.ChangeMusicVolume(i / 30f);
            host.Step();
        }
        Assert.Equal(writes, settings.WriteCount);
        host.Run(20);
        Assert.Equal(writes + 2, settings.WriteCount);
        Assert.Equal((1000, 1000), (settings.GetInt(AudioManager.SoundVolumeKey), settings.GetInt(AudioManager.MusicVolumeKey)));
    }
}

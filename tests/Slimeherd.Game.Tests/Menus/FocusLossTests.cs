/*
 * Checks what losing the window focus does under each player setting. The choice is stored before
 * the host is built, then the scripted input drops the focus and the tests read the pause menu,
 * the game clock and the master volume. Muting is tested in the arena and again in the start menu,
 * where the fade itself is measured.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game.Tests.Menus;

public class FocusLossTests
{
    private static ArenaHost ArenaWith(int choice)
    {
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        GameOptions.FocusLoss.Set(settings, choice);
        return new ArenaHost(settings: settings);
    }

    [Theory]
    [InlineData(GameOptions.FocusLossPause, true, false)]
    [InlineData(GameOptions.FocusLossPauseAndMute, true, true)]
    [InlineData(GameOptions.FocusLossKeepPlaying, false, false)]
    public void Losing_the_focus_pauses_mutes_or_lets_the_run_go_on_as_the_player_chose(int choice, bool pauses, bool mutes)
    {
        using var arena = ArenaWith(choice);
        var mixer = arena.Runtime.Audio;
        float gameTime = arena.Runtime.Clock.Time;
        arena.Host.Input.SetFocus(false);
        arena.RunSeconds(0.5f);
        Assert.Equal(pauses, PauseMenu.Instance!.IsPaused);
        // Half a second is run, so a clock that gained less than 0.1 has stopped, with a little
        // room for the frame in which the pause takes hold.
        Assert.Equal(pauses, arena.Runtime.Clock.Time < gameTime + 0.1f);
        Assert.Equal(mutes ? 0f : 1f, mixer.MasterVolume);

        arena.Host.Input.SetFocus(true);
        arena.RunSeconds(0.5f);
        Assert.Equal(1f, mixer.MasterVolume);
        // The sound comes back with the focus, but a paused run stays paused until something else
        // resumes it.
        Assert.Equal(pauses, PauseMenu.Instance.IsPaused);
    }

    [Fact]
    public void The_mute_fades_rather_than_cuts_and_works_in_the_menus_too()
    {
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        GameOptions.FocusLoss.Set(settings, GameOptions.FocusLossPauseAndMute);
        using var host = new Engine.Hosting.HeadlessHost(seed: 3, settings: settings);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(Scenes.StartScene.Name);
        host.Run(5);
        host.Input.SetFocus(false);
        host.Step();
        float first = host.Runtime.Audio.MasterVolume;
        // One frame after the loss the volume has left 1 but not reached 0, which an instant cut
        // would fail.
        Assert.InRange(first, 0.01f, 0.99f);
        host.RunSeconds(FocusMute.FadeSeconds + 0.05f);
        Assert.Equal(0f, host.Runtime.Audio.MasterVolume);
    }
}

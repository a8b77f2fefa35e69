/*
 * Covers the end of a run: the result panel, the gem payout, the buttons and Escape, and
 * continuing after a rewarded video. Most tests go through LoseAll, which empties the flock and
 * waits for the panel; the buttons then come from Uploaded, called by the panel itself or directly
 * by a test. Gems and the equipped look live in the settings store, so tests seed it before the
 * step that reads it. Time passes only through the arena's Step and Run calls, which makes every
 * wait explicit.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Run;

public class RunEndTests
{
    /// <summary>Loses every slime of the group and runs until the result panel is up.</summary>
    private static void LoseAll(ArenaHost arena)
    {
        var flock = arena.Flock;
        // The loop walks a copy because RemoveBird takes the slime out of the very list being
        // read.
        foreach (var bird in flock.birds.ToArray())
        {
            flock.RemoveBird(bird);
            bird.Object.Destroy();
        }
        arena.RunSeconds(1.1f);
        Assert.True(flock.GameOverPanel!.ActiveSelf, "the result panel is up a second after the last slime is lost");
    }

    /// <summary>
    /// The reward is the score divided by 1000 and rounded down, so 999 pays nothing and 123456
    /// pays 123. The wallet starts at 7 to show that the reward is added to it and does not replace
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(123456, 123)]
    public void Game_over_shows_the_score_and_credits_a_gem_per_full_thousand(int score, int gems)
    {
        using var arena = new ArenaHost();
        arena.Runtime.Settings.SetInt("GEMS", 7);
        arena.Flock.score = score;
        LoseAll(arena);
        Assert.Equal("Score: " + score, arena.Flock.ResultScoreText!.Text);
        Assert.Equal("Reward: " + gems + " <sprite=0>", arena.Flock.GemsText!.Text);
        Assert.Equal(7 + gems, arena.Runtime.Settings.GetInt("GEMS"));
        Assert.True(arena.Flock.dead);
        Assert.True(arena.Runtime.Screen.CursorVisible);
        Assert.Equal(1, arena.Runtime.Settings.GetInt(RatingPrompt.EventsKey));
    }

    [Fact]
    public void The_panel_calls_uploaded_which_shows_the_buttons_once_and_arms_escape()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        LoseAll(arena);
        Assert.False(flock.canRestart);
        // The key is tapped while canRestart is still false, so the shutters must stay open.
        arena.Host.Input.TapKey(Key.Escape);
        arena.Step();
        Assert.True(SceneChanger.Instance!.blinders!.IsOpen, "Escape does nothing before the buttons are up");

        arena.RunSeconds(1.5f);
        Assert.True(flock.canRestart);
        Assert.True(flock.againButton!.appearer!.IsShown);
        Assert.True(flock.menuButton!.appearer!.IsShown);
        // Hiding the button by hand makes a repeat visible: if the second Uploaded acted again,
        // the button would be shown once more.
        flock.againButton.appearer.Hide();
        flock.Uploaded();
        Assert.False(flock.againButton.appearer.IsShown, "a second Uploaded does nothing");

        arena.Host.Input.TapKey(Key.Escape);
        arena.Step();
        Assert.False(flock.canRestart);
        Assert.False(SceneChanger.Instance.blinders.IsOpen, "Escape leaves for the menu through the shutters");
        // The Escape that leaves for the menu must not also count towards holding Escape to quit.
        var hold = arena.Runtime.Find<HoldEscToQuit>()!;
        Assert.Equal(0f, hold.HeldFor);
    }

    [Fact]
    public void A_watched_video_continues_the_run_at_the_pointer_keeping_the_score_and_the_run_boosts_again()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        flock.score = 2500;
        LoseAll(arena);
        flock.Uploaded();
        Assert.True(flock.canRestart);
        // 2500 points pay 2 gems here, before the video is watched.
        Assert.Equal(2, arena.Runtime.Settings.GetInt("GEMS"));

        // The continued slime appears at the pointer, so the pointer is first set to a spot that
        // IsInside accepts.
        var free = new Vector3(-14f, 6f, 0f);
        Assert.True(flock.IsInside(free));
        arena.PointAt(free);
        flock.RewardAd();
        arena.RunSeconds(Advertising.Instance!.videoSeconds + 0.1f);
        var log = arena.Host.Log;
        Assert.True(log.Contains("ADS LAUNCHED"));
        Assert.True(log.Contains("Closed rewarded from: House -> Completed True"));
        Assert.True(log.Contains("Given"));
        Assert.False(flock.GameOverPanel!.ActiveSelf);
        var bird = Assert.Single(flock.birds);
        Assert.True(Vector2.Distance(free.XY(), bird.Transform.Position.XY()) < 0.5f);
        // The score survives the continue, but the multiplier starts again from 1.
        Assert.Equal(2500, flock.score);
        Assert.Equal(1, flock.multi);
        Assert.False(flock.dead);
        Assert.False(flock.canRestart);
        Assert.False(flock.againButton!.appearer!.IsShown);

        arena.Host.Input.Click();
        arena.Step();
        Assert.False(bird.canBoost, "a continued run boosts again");

        flock.score = 3400;
        LoseAll(arena);
        // The second ending pays for the whole score, not just the points added since the
        // continue: 3400 gives 3 gems on top of the 2 already paid.
        Assert.Equal(2 + 3, arena.Runtime.Settings.GetInt("GEMS"));
        // Uploaded works once per ending, so continuing has to arm it again; otherwise the buttons
        // would stay hidden here.
        flock.Uploaded();
        Assert.True(flock.againButton.appearer.IsShown, "the continued run's end shows its buttons again");
    }

    [Fact]
    public void A_skipped_video_leaves_the_result_panel_and_gives_no_continue()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        LoseAll(arena);
        flock.RewardAd();
        arena.RunSeconds(1f);
        Advertising.Instance!.SkipVideo();
        // The long wait gives a late reward or continue time to show up before the log and the
        // flock are checked.
        arena.RunSeconds(6f);
        Assert.True(arena.Host.Log.Contains("Closed rewarded from: House -> Completed False"));
        Assert.False(arena.Host.Log.Contains("Given"));
        Assert.True(flock.GameOverPanel!.ActiveSelf);
        Assert.Empty(flock.birds);
    }

    [Fact]
    public void The_run_uses_the_equipped_look_of_the_21()
    {
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        // The look is stored before the arena is built, because the run picks it up while
        // starting.
        settings.SetInt("CURRENTMONSTER", 5);
        using var arena = new ArenaHost(settings: settings);
        Assert.Equal(21, arena.Flock.Monsters.Length);
        Assert.Equal(5, arena.Flock.currentMonsterIndex);
        var picture = arena.Flock.birds[0].GetComponentInChildren<SpriteRenderer>()!.Sprite;
        Assert.Same(LookArt.Look(5), picture);
        var names = arena.Flock.Monsters.Select(t => t.Name).ToHashSet();
        // A set drops duplicates, so a count of 21 proves that the names all differ.
        Assert.Equal(21, names.Count);
    }
}

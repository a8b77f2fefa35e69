using Slimeherd.Engine.Input;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Online;

/// <summary>The end of a run in the arena: the result panel asks for the name and sends the run to the real server.</summary>
public sealed class RunEndNameEntryTests : IClassFixture<OnlineServer>
{
    private readonly OnlineServer server;

    public RunEndNameEntryTests(OnlineServer server) => this.server = server;

    private static void RunUntil(ArenaHost arena, Func<bool> done, string what) => RealTimeWait.Until(arena.Step, done, what);

    private static ArenaHost ArenaWith(string origin)
    {
        var arena = new ArenaHost();
        LeaderboardAddress.UseForThisRun(arena.Runtime, origin);
        arena.Runtime.FindAll<ScoreManager>(includeInactive: true).Single().gameName = "run-end-tests";
        return arena;
    }

    private static void EndRun(ArenaHost arena, int score, int eats)
    {
        arena.Flock.score = score;
        arena.Flock.eats = eats;
        arena.Flock.GameOver();
        arena.RunSeconds(ResultPanelBuilder.UploadedAfter + 0.2f);
    }

    [Fact]
    public async Task A_scored_run_asks_for_the_name_sends_it_and_shows_the_buttons_and_the_rank()
    {
        using var arena = ArenaWith(server.Origin);
        arena.Runtime.Settings.SetString(NameInput.PlayerNameKey, "bo");
        EndRun(arena, 4200, 5);
        var entry = arena.Runtime.Find<ResultNameEntry>()!;
        Assert.True(NameInput.IsTypingIn(arena.Runtime), "the panel asks for the name");
        Assert.True(entry.entry!.ActiveSelf);
        Assert.StartsWith("BO", entry.nameText!.Text);
        Assert.False(arena.Flock.canRestart, "the buttons wait for the name");

        // Letters that are shortcuts elsewhere (pause, options) only type while the name is asked for.
        arena.Host.Step(i => { i.Type("p"); i.TapKey(Key.P); });
        arena.Host.Step(i => { i.Type("o"); i.TapKey(Key.O); });
        Assert.StartsWith("BOPO", entry.nameText!.Text);
        Assert.False(arena.Runtime.Services.Get<PauseMenu>()!.IsPaused);
        Assert.DoesNotContain(arena.Runtime.FindAll<OptionsView>(), o => o.IsOpen);
        arena.Host.Step(i => i.TapKey(Key.Backspace));
        arena.Host.Step(i => i.TapKey(Key.Backspace));
        arena.Host.Step(i => i.Type("b"));
        arena.Host.Step(i => i.TapKey(Key.Enter));
        RunUntil(arena, () => arena.Flock.canRestart, "the upload to finish");
        RunUntil(arena, () => entry.rankText!.Text.StartsWith("YOU RANKED", StringComparison.Ordinal), "the rank");
        Assert.False(entry.entry.ActiveSelf);
        Assert.Equal("BOB", arena.Runtime.Settings.GetString(NameInput.PlayerNameKey));
        Assert.True(arena.Flock.againButton!.appearer!.IsShown);
        string page = await server.Http.GetStringAsync("/leaderboards/load-scores.php?p=0&game=run-end-tests");
        Assert.Contains("\"name\":\"BOB\",\"score\":\"4200\",\"level\":5", page);
    }

    [Fact]
    public void A_run_without_a_score_shows_the_buttons_without_asking_or_sending()
    {
        using var fake = new FakeLeaderboard();
        using var arena = ArenaWith(fake.Origin);
        EndRun(arena, 0, 0);
        Assert.True(arena.Flock.canRestart);
        Assert.False(NameInput.IsTypingIn(arena.Runtime));
        arena.Run(30);
        Assert.Empty(fake.Requests);
    }
}

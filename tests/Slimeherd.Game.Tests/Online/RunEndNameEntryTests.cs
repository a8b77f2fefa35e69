/*
 * Plays the end of a run in a headless arena and checks the result panel: its buttons, the name
 * entry and the sending of the score. ArenaWith prepares an arena with a server address, a game
 * name and perhaps a stored name; EndRun then sets the score, ends the run and steps until the
 * panel is up. Most tests use a fake server that can stall, hold back or alter its answers, while
 * the typed-name test reads its rows back from the real server shared by the class. Network
 * results are awaited in real time through RunUntil.
 */
using System.Net;
using System.Net.Sockets;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Online;

/// <summary>
/// The end of a run in the arena: the buttons come up with the panel whatever the name and the network
/// do, and the leaderboard part sends the run under a stored, typed or picked name.
/// </summary>
public sealed class RunEndNameEntryTests : IClassFixture<OnlineServer>
{
    private readonly OnlineServer server;

    public RunEndNameEntryTests(OnlineServer server) => this.server = server;

    private static void RunUntil(ArenaHost arena, Func<bool> done, string what) => RealTimeWait.Until(arena.Step, done, what);

    /// <summary>
    /// Everything is set before the run ends, because the panel looks for a stored name and sends
    /// the score when it comes up. Single fails the test unless the scene holds exactly one
    /// ScoreManager, inactive ones included.
    /// </summary>
    private static ArenaHost ArenaWith(string origin, string game = "run-end-tests", string? storedName = null)
    {
        var arena = new ArenaHost();
        LeaderboardAddress.UseForThisRun(arena.Runtime, origin);
        arena.Runtime.FindAll<ScoreManager>(includeInactive: true).Single().gameName = game;
        if (storedName != null) arena.Runtime.Settings.SetString(NameInput.PlayerNameKey, storedName);
        return arena;
    }

    /// <summary>
    /// Sets the result directly instead of playing for it, then runs 0.2 seconds past UploadedAfter
    /// so that the buttons are due when the caller looks.
    /// </summary>
    private static void EndRun(ArenaHost arena, int score, int eats)
    {
        arena.Flock.score = score;
        arena.Flock.eats = eats;
        arena.Flock.GameOver();
        arena.RunSeconds(ResultPanelBuilder.UploadedAfter + 0.2f);
    }

    private static ResultNameEntry Entry(ArenaHost arena) => arena.Runtime.Find<ResultNameEntry>()!;

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener is stopped again at once, so nothing
    /// listens there and a connection is refused instead of left waiting.
    /// </summary>
    private static string ClosedOrigin()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>
    /// The pointer rests on the element for one step before the press, and press and release fall
    /// in separate steps, as with a real mouse. The element must have a screen rectangle, or the
    /// test fails here.
    /// </summary>
    private static void ClickAt(ArenaHost arena, SceneObject element)
    {
        Assert.True(UILayout.TryGetScreenRect(element, out var rect, out _));
        arena.Host.Input.PointerPosition = rect.Center;
        arena.Step();
        arena.Host.Step(i => i.PressPointer());
        arena.Host.Step(i => i.ReleasePointer());
    }

    [Theory]
    [InlineData(false)] // a server that never answers
    [InlineData(true)] // a server that cannot be reached
    public void With_a_stored_name_the_run_is_sent_at_once_and_a_mouse_player_leaves_with_play_again_whatever_the_server_does(bool refusing)
    {
        using var fake = new FakeLeaderboard { Stall = true };
        using var arena = ArenaWith(refusing ? ClosedOrigin() : fake.Origin, storedName: "bo");
        EndRun(arena, 4200, 5);

        Assert.True(arena.Flock.canRestart, "the buttons are up with the panel");
        Assert.True(arena.Flock.againButton!.appearer!.IsShown);
        Assert.True(arena.Flock.menuButton!.appearer!.IsShown);
        Assert.True(NameInput.IsTypingIn(arena.Runtime), "the stored name is shown to be changed");
        Assert.Equal("BO", Entry(arena).nameInput!.TypedName);
        // A stalled server still records the save it received. A closed port records nothing, so
        // there the panel's own text is the sign that sending failed.
        if (!refusing) RunUntil(arena, () => fake.Saves.Count == 1, "the save under the stored name");
        else RunUntil(arena, () => Entry(arena).rankText!.Text == ResultNameEntry.KeptText, "the line that says the score was not sent");
        // In both cases no answer confirmed the save, so the run must still be kept as unsent.
        Assert.Equal(4200, Assert.Single(UnsentSaves.For(arena.Runtime).All).score);

        ClickAt(arena, arena.Flock.againButton.Object);
        // The old flock may still be found while the scene changes, so the wait ends only at a
        // living flock that is a different object.
        RunUntil(arena, () => arena.Runtime.Find<Flock>() is { dead: false } next && next != arena.Flock, "the next run");
    }

    [Fact]
    public void A_typed_name_sends_the_run_and_a_changed_name_sends_it_again_while_letters_stay_letters()
    {
        // A game name of its own gives this test an empty leaderboard on the shared server.
        string game = server.NewGame();
        using var arena = ArenaWith(server.Origin, game);
        EndRun(arena, 4200, 5);
        var entry = Entry(arena);
        Assert.True(arena.Flock.canRestart, "the buttons do not wait for a name");
        Assert.True(NameInput.IsTypingIn(arena.Runtime), "the panel asks for the name");
        Assert.Equal("", entry.nameInput!.TypedName);
        Assert.False(entry.Submitted, "nothing is sent without a name");

        // Letters that are shortcuts elsewhere (pause, options) only type, and losing the focus pauses nothing.
        arena.Runtime.Screen.HasFocus = false;
        // Each step delivers the character together with its key press, as a keyboard does, so a
        // shortcut bound to the key would have its chance to fire.
        arena.Host.Step(i => { i.Type("p"); i.TapKey(Key.P); });
        arena.Runtime.Screen.HasFocus = true;
        arena.Host.Step(i => { i.Type("o"); i.TapKey(Key.O); });
        arena.Host.Step(i => i.Type("b"));
        Assert.Equal("POB", entry.nameInput.TypedName);
        Assert.False(arena.Runtime.Services.Get<PauseMenu>()!.IsPaused);
        Assert.DoesNotContain(arena.Runtime.FindAll<OptionsView>(), o => o.IsOpen);

        arena.Host.Step(i => i.TapKey(Key.Enter));
        RunUntil(arena, () => entry.rankText!.Text.StartsWith("YOU RANKED", StringComparison.Ordinal), "the rank");
        Assert.Equal("POB", arena.Runtime.Settings.GetString(NameInput.PlayerNameKey));

        // Backspace turns POB into PO and LY makes it POLY, so the same run goes out a second time
        // under another name.
        arena.Host.Step(i => i.TapKey(Key.Backspace));
        arena.Host.Step(i => i.Type("LY"));
        arena.Host.Step(i => i.TapKey(Key.Enter));
        RunUntil(arena, () => ServerRows(game).Contains("\"name\":\"POLY\""), "the run under the new name");
        // The second save adds a row and does not rename the first, so both names stand with the
        // score 4200.
        Assert.Contains("\"name\":\"POB\",\"score\":\"4200\",\"level\":5", ServerRows(game));
        RunUntil(arena, () => UnsentSaves.For(arena.Runtime).Count == 0, "no run left unsent");
    }

    /// <summary>
    /// Blocks the thread that also steps the arena, so the game stands still during each read. Used
    /// as a wait condition, it sends one request per step.
    /// </summary>
    private string ServerRows(string game) => server.Http.GetStringAsync($"/leaderboards/load-scores.php?p=0&game={game}").GetAwaiter().GetResult();

    [Fact]
    public void Enter_after_an_arrow_key_sends_the_name_and_presses_no_button()
    {
        using var fake = new FakeLeaderboard();
        using var arena = ArenaWith(fake.Origin);
        EndRun(arena, 300, 2);
        arena.Host.Step(i => i.Type("bob"));
        // Right and then Left move the selection among the panel's controls, so Enter could reach
        // a button instead of the name.
        arena.Host.Step(i => i.TapKey(Key.Right));
        arena.Host.Step(i => i.TapKey(Key.Left));
        arena.Host.Step(i => i.TapKey(Key.Enter));
        arena.Run(3);
        Assert.False(Advertising.Instance!.IsVideoShown, "Enter belonged to the name");
        Assert.True(Entry(arena).Submitted);
        Assert.Equal("BOB", arena.Runtime.Settings.GetString(NameInput.PlayerNameKey));
        Assert.IsType<UIButton>(arena.Runtime.Events.Selected);
        // The selection rests on the play again button, yet the name was submitted, which shows
        // that Enter went to the name entry.
        Assert.Same(arena.Flock.againButton!.GetComponent<UIButton>(), arena.Runtime.Events.Selected);
    }

    [Fact]
    public void An_arrow_held_since_it_steered_the_run_does_not_wander_through_the_result_panel()
    {
        using var fake = new FakeLeaderboard();
        using var arena = ArenaWith(fake.Origin);
        // The key goes down during the run and is not released before it ends, so the panel meets
        // an arrow that is already held.
        arena.Host.Step(i => i.PressKey(Key.Down));
        arena.Flock.score = 300;
        arena.Flock.GameOver();
        // EndRun is not used here, because these 60 steps must carry key repeats from the first
        // frame after the end.
        for (int i = 0; i < 60; i++) arena.Host.Step(input => input.RepeatKey(Key.Down));
        var picker = Entry(arena).picker!;
        Assert.Same(picker, arena.Runtime.Events.Selected);
        Assert.Equal("", Entry(arena).nameInput!.TypedName);
        arena.Host.Step(i => i.ReleaseKey(Key.Down));
        // Down from an empty slot gives the question mark, so one fresh press is enough to see
        // that the picker listens again.
        arena.Host.Step(i => i.PressKey(Key.Down));
        Assert.Equal("?", Entry(arena).nameInput!.TypedName); // a fresh press is the player's
    }

    [Fact]
    public void Without_a_keyboard_a_name_is_picked_with_the_focus_keys_or_the_arrows_and_sent_with_ok()
    {
        using var fake = new FakeLeaderboard();
        using var arena = ArenaWith(fake.Origin);
        EndRun(arena, 300, 2);
        var entry = Entry(arena);
        var picker = entry.picker!;
        Assert.Same(picker, arena.Runtime.Events.Selected);

        // The focus steps the pad's d-pad takes: up a letter, right a slot, down from the free slot, up again.
        var events = arena.Runtime.Events;
        // Up from a free slot gives A and a second Up gives B. Right moves to the second slot,
        // where Down picks a character and Up returns it to free, leaving just B.
        events.Move(MoveDirection.Up);
        events.Move(MoveDirection.Up);
        events.Move(MoveDirection.Right);
        events.Move(MoveDirection.Down);
        events.Move(MoveDirection.Up);
        arena.Step();
        Assert.Equal("B", entry.nameInput!.TypedName); // the down-then-up freed the second slot again
        Assert.Equal(1, picker.Cursor);

        // The mouse: the arrow over the cursor, then OK.
        ClickAt(arena, picker.upArrow!.Object);
        // The cursor is still on the second slot, so two clicks take it from free to A to B and
        // the name becomes BB.
        ClickAt(arena, picker.upArrow.Object);
        Assert.Equal("BB", entry.nameInput.TypedName);
        ClickAt(arena, entry.okButton!.Object);
        RunUntil(arena, () => fake.Saves.Count == 1, "the save");
        // The comma ends the name field, so this matches BB and no longer name.
        Assert.Contains("str=BB,", fake.Saves[0]);
    }

    [Fact]
    public void A_save_answer_that_comes_after_a_continue_only_updates_the_rank_and_the_next_end_shows_the_buttons()
    {
        // The fake receives the save but keeps its answer back until Hold is cleared, which lets
        // the run continue in between.
        using var fake = new FakeLeaderboard { Hold = true };
        using var arena = ArenaWith(fake.Origin, storedName: "bo");
        var flock = arena.Flock;
        EndRun(arena, 4200, 5);
        RunUntil(arena, () => fake.Saves.Count == 1, "the save to be under way");
        flock.GiveReward();
        arena.Step();
        Assert.False(flock.canRestart);

        fake.Hold = false;
        // The unsent list empties only once the answer has been handled. The second that follows
        // gives a wrongly revived panel time to appear.
        RunUntil(arena, () => UnsentSaves.For(arena.Runtime).Count == 0, "the late answer");
        arena.RunSeconds(1f);
        Assert.False(flock.canRestart, "the late answer does not bring the run's end back");
        Assert.False(flock.againButton!.appearer!.IsShown);
        // Escape is a way out of the result panel, so open blinders afterwards show that the game
        // no longer takes the run as ended.
        arena.Host.Step(i => i.TapKey(Key.Escape));
        arena.Run(2);
        Assert.True(SceneChanger.Instance!.blinders!.IsOpen, "Escape does not leave the continued run");

        // Ends the same run a second time without touching its score, so EndRun is not used.
        flock.GameOver();
        arena.RunSeconds(ResultPanelBuilder.UploadedAfter + 0.2f);
        Assert.True(flock.canRestart);
        Assert.True(flock.againButton.appearer.IsShown);
    }

    [Theory]
    [InlineData("no number", ResultNameEntry.RankFailedText)]
    [InlineData("4", "YOU RANKED <color=#FF9F1C>#4</color>")]
    public void Once_the_run_is_sent_the_line_shows_the_rank_or_says_it_could_not_be_loaded(string rankAnswer, string line)
    {
        using var fake = new FakeLeaderboard { RankBody = rankAnswer };
        using var arena = ArenaWith(fake.Origin, storedName: "bo");
        // The score must not be zero, since a run without a score sends nothing and asks for no
        // rank.
        EndRun(arena, 300, 2);
        RunUntil(arena, () => Entry(arena).rankText!.Text == line, line);
    }

    [Fact]
    public void A_run_without_a_score_shows_the_buttons_without_asking_or_sending()
    {
        using var fake = new FakeLeaderboard();
        using var arena = ArenaWith(fake.Origin);
        EndRun(arena, 0, 0);
        Assert.True(arena.Flock.canRestart);
        Assert.False(NameInput.IsTypingIn(arena.Runtime));
        Assert.True(Entry(arena).noScore!.ActiveSelf);
        // Further steps give a late request time to go out before the fake's list is found empty.
        arena.Run(30);
        Assert.Empty(fake.Requests);
    }
}

/*
 * Loads the leaderboard scene in a headless game that talks to a FakeLeaderboard, and checks what
 * the rows, flags, status text and board tabs show and which presses start a run, quit or go back.
 * The constructor points the game at the fake server before it loads the scene, because the screen
 * asks for its first page by itself. Answers arrive in real time, so tests step frames with
 * RunUntil until a condition holds. Tests change the fake's PageBody between loads to choose the
 * next answer, and build a further host where the screen must start from another state.
 */
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;
using Slimeherd.Game.Tests.Menus;

namespace Slimeherd.Game.Tests.Online;

/// <summary>The leaderboard screen as built by its scene, against a stand-in server.</summary>
public sealed class LeaderboardScreenTests : IDisposable
{
    private const string XboxPad = "Microsoft X-Box 360 pad";
    /// <summary>
    /// The ninth name looks like a rich text tag, so a label that read tags would swallow it
    /// instead of showing it.
    /// </summary>
    private static readonly string FullPage = Page("A", 1, lastName: "<size=300>");

    /// <summary>A page of nine rows named prefix1 to prefix9 (or <paramref name="lastName"/> for the ninth), the first from France.</summary>
    private static string Page(string prefix, int firstPosition, string? lastName = null, int rows = 9)
    {
        // Scores fall from 9 while positions rise from firstPosition: Page("B", 10) runs from B1
        // with score 9 at position 10 to B9 with score 1 at position 18. Only index 8 takes
        // lastName, so it has no effect on a page of fewer than nine rows.
        var all = Enumerable.Range(0, rows).Select(i =>
            $"{{\"name\":\"{(i == 8 && lastName != null ? lastName : prefix + (i + 1))}\",\"score\":\"{9 - i}\",\"position\":{firstPosition + i}" +
            (i == 0 ? ",\"locale\":\"fr\"}" : "}"));
        return "{\"scores\":[" + string.Join(",", all) + "]}";
    }

    /// <summary>
    /// The body is set in the field initialiser, which runs before the constructor, so the screen's
    /// own first request already gets the full page.
    /// </summary>
    private readonly FakeLeaderboard fake = new() { PageBody = FullPage };
    private readonly HeadlessHost host = new();
    private readonly StarView view;

    public LeaderboardScreenTests()
    {
        SlimeherdGame.Register(host.Runtime);
        LeaderboardAddress.UseForThisRun(host.Runtime, fake.Origin);
        host.LoadScene(LeaderboardScene.Name);
        view = host.Runtime.Find<StarView>()!;
        host.Step();
    }

    public void Dispose()
    {
        // The game goes first, so that it is not left asking a server that is gone.
        host.Dispose();
        fake.Dispose();
    }

    private void RunUntil(Func<bool> done, string what) => RunUntil(host, done, what);

    /// <summary>
    /// Takes the text between "p=" and the next "&amp;" of each page request, in the order
    /// received: "p=2&amp;" gives "2". Rank and save requests are left out.
    /// </summary>
    private IEnumerable<string> PagesAsked() => fake.Requests.Where(r => r.Contains("load-scores")).Select(r => r.Split("p=")[1].Split('&')[0]);

    /// <summary>
    /// Joins the labels that hold text, each closed by a line break. An empty result means that no
    /// row is filled yet, which the tests use as their sign to wait.
    /// </summary>
    private static string Names(StarView screen) => string.Concat(screen.rowNames.Where(t => t.Text.Length > 0).Select(t => t.Text + "\n"));

    private string Names() => Names(view);

    /// <summary>
    /// A run starts with a scene change, so this is true from the press on, before the run's scene
    /// is loaded.
    /// </summary>
    private bool RunStarting() => SceneChanger.Instance!.IsChanging;

    [Fact]
    public void The_first_page_fills_the_rows_with_names_shown_as_written()
    {
        RunUntil(() => Names().Length > 0, "the first page");
        Assert.StartsWith("1. A1\n2. A2\n", Names());
        Assert.EndsWith("9. <size=300>\n", Names());
        Assert.All(view.rowNames, t => Assert.False(t.RichText, "player names must not be read as text tags"));
        Assert.Equal("9", view.rowScores[0].Text);
        Assert.Equal(new[] { "0" }, PagesAsked());
        var flags = host.Runtime.Find<FlagManager>()!;
        // Only the first row of the page carries a locale, so the second must stay without a flag.
        Assert.True(flags.flags[0].Enabled);
        Assert.False(flags.flags[1].Enabled);
    }

    [Fact]
    public void Each_row_is_one_bounded_line_that_shrinks_to_its_column_and_no_more_than_nine_are_drawn()
    {
        string wide = new('W', 10);
        // Sends an escaped line break, a name of 500 characters and the largest long as a score,
        // then nine ordinary rows. The range [11..^2] strips the 11 characters of {"scores":[ and
        // the closing ]} from the built page, which makes twelve rows for nine labels.
        fake.PageBody = "{\"scores\":[" + string.Join(",",
            "{\"name\":\"TWO\\nLINES\",\"score\":\"5\",\"position\":1}",
            $"{{\"name\":\"{new string('x', 500)}\",\"score\":\"4\",\"position\":2}}",
            $"{{\"name\":\"{wide}\",\"score\":\"9223372036854775807\",\"position\":3}}") + "," +
            Page("R", 4, rows: 9)[11..^2] + "]}";
        ScoreManager.Instance!.LoadLeaderBoards(0); // the screen asked before this page was set
        // The wait is for this page's own text, since the rows of the screen's first request may
        // appear before it.
        RunUntil(() => view.rowNames[0].Text.StartsWith("1. TWO", StringComparison.Ordinal), "the page");
        Assert.Equal(9, view.rowNames.Count(t => t.Text.Length > 0));
        Assert.Equal("1. TWO LINES", view.rowNames[0].Text);
        // The position prefix adds 3 characters on top of the limit, while the ellipsis counts
        // within it.
        Assert.Equal(StarView.MaxNameCharacters + "2. ".Length, view.rowNames[1].Text.Length);
        Assert.EndsWith("…", view.rowNames[1].Text);
        Assert.Equal("3. " + wide, view.rowNames[2].Text);
        // Every digit has to survive: a double would round this score to 9223372036854775808.
        Assert.Equal("9 223 372 036 854 775 807", view.rowScores[2].Text);
        Assert.All(view.rowNames.Concat(view.rowScores), t =>
        {
            Assert.DoesNotContain('\n', t.Text);
            Assert.True(t.ShrinkToFit);
        });
    }

    [Fact]
    public void The_players_own_row_is_marked_by_a_band_and_you_and_only_while_it_is_on_the_page()
    {
        using var own = new HeadlessHost();
        // The id comes from the settings of the host that will show the page, and it must be known
        // before the rows are built, because only the row at index 2 carries it as pid.
        string device = Engine.Services.DeviceIdentity.Get(own.Runtime.Settings, own.Runtime.Log);
        own.Runtime.Settings.SetString(ScoreManager.PlayerNameKey, "A3");
        var rows = Enumerable.Range(0, 9).Select(i =>
            $"{{\"name\":\"A{i + 1}\",\"score\":\"{9 - i}\",\"position\":{i + 1},\"pid\":\"{(i == 2 ? device : "someone")}\"}}");
        using var board = new FakeLeaderboard { PageBody = "{\"scores\":[" + string.Join(",", rows) + "]}" };
        SlimeherdGame.Register(own.Runtime);
        LeaderboardAddress.UseForThisRun(own.Runtime, board.Origin);
        own.LoadScene(LeaderboardScene.Name);
        var marker = own.Runtime.Find<OwnRowMarker>()!;
        Assert.False(marker.Shown, "no band before the page is there");
        RunUntil(own, () => marker.Shown, "the band on the own row");
        Assert.Equal(2, ScoreManager.Instance!.ownPageRow);
        // Two whole rows lie above the player's own and its middle is half a row further down,
        // hence 2.5 row heights. The comparison is to one decimal.
        Assert.Equal(-LeaderboardScene.RowHeight * 2.5f - 50f, marker.band!.AnchoredPosition.Y, 1);

        // Another page without the own row: no band.
        board.PageBody = FullPage;
        // This page has an A3 as well, the name stored for the player, but no pid, so the name
        // alone must not bring up the band.
        own.Runtime.Find<StarView>()!.LoadMore();
        RunUntil(own, () => !marker.Shown, "the band gone on a page without the own row");
    }

    [Fact]
    public void Presses_in_the_first_second_do_nothing_then_a_key_starts_a_run()
    {
        // Both presses come too early and must be dropped, not kept for later. The 13 frames run
        // up to the first check count towards the waiting time, so RunSeconds(1f) is enough to
        // pass it.
        host.Step(i => i.TapKey(Key.Escape));
        host.Step(i => i.TapKey(Key.A));
        host.Run(10);
        Assert.False(host.Runtime.QuitRequested);
        Assert.False(view.CanTransition);
        host.RunSeconds(1f);
        Assert.True(view.CanTransition);
        host.Step(i => i.TapKey(Key.A));
        RunUntil(() => host.Runtime.Scenes.Find("Main") != null, "the run to start");
        Assert.False(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Escape_quits_once_the_screen_is_ready_when_it_was_not_reached_from_the_start_menu()
    {
        // A tenth of a second more than the time in which presses are ignored.
        host.RunSeconds(1.1f);
        host.Step(i => i.TapKey(Key.Escape));
        Assert.True(host.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData("arrow then space")]
    [InlineData("pad A")]
    [InlineData("pad Start")]
    public void After_the_keys_that_work_the_screen_any_key_or_the_pad_s_a_or_start_starts_a_run(string press)
    {
        host.Input.SetPad(0, XboxPad);
        host.RunSeconds(1.1f);
        // Down and Up are key presses too, so the screen has to tell them apart from the keys that
        // start a run.
        host.Step(i => i.TapKey(Key.Down));
        host.Step(i => i.TapKey(Key.Up));
        host.Run(3);
        Assert.False(RunStarting(), "an arrow key works the focus and starts nothing");
        host.Input.PointerPosition += new System.Numerics.Vector2(50, 0); // the mouse moves: the focus lets go
        host.Step();
        switch (press)
        {
            case "arrow then space":
                // Space starts a run even with a button focused, whereas Enter presses that
                // button, as the next test shows.
                host.Runtime.Events.Select(view.moreButton!.GetComponent<UIButton>());
                host.Step(i => i.TapKey(Key.Space));
                break;
            case "pad A":
                host.Step(i => i.SetPadButton(0, StandardPad.A, true));
                host.Step(i => i.SetPadButton(0, StandardPad.A, false));
                break;
            default:
                host.Step(i => i.SetPadButton(0, StandardPad.Start, true));
                host.Step(i => i.SetPadButton(0, StandardPad.Start, false));
                break;
        }
        Assert.True(RunStarting(), press);
    }

    [Fact]
    public void Enter_on_a_focused_button_and_a_click_on_a_button_press_it_and_start_nothing()
    {
        RunUntil(() => Names().Length > 0, "the first page");
        host.RunSeconds(1.1f);
        host.Runtime.Events.Select(view.moreButton!.GetComponent<UIButton>());
        host.Step(i => i.TapKey(Key.Enter));
        Assert.Equal(1, view.Page);
        Assert.True(UILayout.TryGetScreenRect(view.moreButton.Object, out var rect, out _));
        // The pointer rests on the button's centre for a frame before the click, and the 30 frames
        // after it give a wrongly started run time to show.
        host.Input.PointerPosition = rect.Center;
        host.Step();
        host.Step(i => i.Click());
        host.Run(30);
        Assert.False(RunStarting());
        Assert.True(view.CanTransition);
    }

    [Fact]
    public void Tab_the_pad_s_y_and_the_tabs_switch_between_the_arena_s_the_cave_s_and_the_day_s_boards()
    {
        host.Input.SetPad(0, XboxPad);
        RunUntil(() => PagesAsked().Count() == 1, "the arena's page");
        host.RunSeconds(1.1f);
        host.Step(i => i.TapKey(Key.Tab));
        RunUntil(() => fake.Requests.Any(r => r.Contains("game=" + CaveScene.BoardName)), "the cave's page");
        Assert.Equal(1, view.Board);
        host.Step(i => i.SetPadButton(0, StandardPad.Y, true));
        host.Step(i => i.SetPadButton(0, StandardPad.Y, false));
        Assert.Equal(2, view.Board);
        // This host gives the game no clock: its day is the fixed one.
        Assert.Equal(DailyRun.BoardName(DailyRun.NoClockDay), ScoreManager.Instance!.gameName);
        // Index 3 is the board of the day before. One more Tab wraps round to 0, the arena.
        host.Step(i => i.TapKey(Key.Tab));
        Assert.Equal(DailyRun.BoardName(DailyRun.NoClockDay.AddDays(-1)), ScoreManager.Instance!.gameName);
        host.Step(i => i.TapKey(Key.Tab));
        Assert.Equal(0, view.Board);
        view.boardTabs[1].GetComponent<UIButton>()!.Press();
        Assert.Equal(CaveScene.BoardName, ScoreManager.Instance!.gameName);
        Assert.False(RunStarting(), "switching boards starts no run");
    }

    /// <summary>
    /// Indexes 2 and 3 expect the same scene: the board of the day before also leads to the daily
    /// run.
    /// </summary>
    [Theory]
    [InlineData(1, CaveScene.Name)]
    [InlineData(2, DailyScene.Name)]
    [InlineData(3, DailyScene.Name)]
    public void A_key_starts_the_run_of_the_board_on_show(int tab, string scene)
    {
        RunUntil(() => PagesAsked().Count() == 1, "the arena's page");
        host.RunSeconds(1.1f);
        view.boardTabs[tab].GetComponent<UIButton>()!.Press();
        host.Step(i => i.TapKey(Key.A));
        RunUntil(() => host.Runtime.Scenes.Find(scene) != null, $"the {scene} run to start");
    }

    [Fact]
    public void Next_page_goes_on_while_pages_are_full_and_back_to_the_first_after_the_last()
    {
        RunUntil(() => Names().Length > 0, "the first page");
        // Nine rows make a full page, so another may follow and LoadMore goes on to page 2. The
        // single row there marks the end, and the next LoadMore returns to page 0.
        fake.PageBody = Page("B", 10);
        view.LoadMore();
        RunUntil(() => Names().StartsWith("10. B1\n"), "page 1");
        fake.PageBody = "{\"scores\":[{\"name\":\"LAST\",\"score\":\"1\",\"position\":19}]}";
        view.LoadMore();
        RunUntil(() => Names() == "19. LAST\n", "the last page");
        view.LoadMore();
        // Counts requests instead of waiting for names, because the server still answers with LAST
        // and the rows would look the same.
        RunUntil(() => PagesAsked().Count() == 4, "the first page again");
        Assert.Equal(new[] { "0", "1", "2", "0" }, PagesAsked());
        Assert.Equal(0, view.Page);
    }

    [Fact]
    public void A_failed_page_keeps_the_previous_rows()
    {
        RunUntil(() => Names().Length > 0, "the first page");
        string names = Names();
        fake.PageBody = "not json";
        view.LoadMore();
        RunUntil(() => PagesAsked().Count() == 2, "page 1");
        // The server notes the request before the client has dealt with the answer, so a few more
        // frames let the bad body arrive before the rows are compared.
        host.Run(5);
        Assert.Equal(names, Names());
    }

    [Fact]
    public void An_empty_board_says_why_it_is_empty_and_a_board_with_rows_says_nothing()
    {
        RunUntil(() => Names().Length > 0, "the first page");
        host.Step();
        Assert.Equal("", view.status!.Text);
        fake.PageBody = "{\"scores\":[]}";
        // An empty page after a full one gets a different text from an empty first page, which the
        // fresh screen below asks for with the same body.
        view.LoadMore();
        RunUntil(() => view.status!.Text == StarView.NoMoreScoresText, "the text past the last row");

        using (var empty = ScreenOn(fake.Origin))
            RunUntil(empty, () => Status(empty) == StarView.NoScoresText, "the empty board's text");

        // Nothing is expected to listen on port 1, so the connection fails and the screen has to
        // tell this from an empty board.
        using (var offline = ScreenOn("http://127.0.0.1:1"))
            RunUntil(offline, () => Status(offline) == StarView.UnreachableText, "the offline board's text");

        // Set before the screen is built, so that its first request is already left unanswered.
        fake.Stall = true;
        using var waiting = ScreenOn(fake.Origin);
        waiting.Run(3);
        Assert.Equal(StarView.LoadingText, Status(waiting));
    }

    [Fact]
    public void Reached_from_the_start_menu_escape_and_the_back_button_return_to_it()
    {
        using var menu = new MenuHost(gameScenes: true);
        LeaderboardAddress.UseForThisRun(menu.Runtime, fake.Origin);
        menu.Host.LoadScene(StartScene.Name);
        menu.Run(3);
        // Both ways out run in the same game, so the second round also shows that the menu can
        // open the leaderboard again after a return.
        foreach (var leave in new[] { "escape", "back" })
        {
            menu.Click(menu.Find<GameButton>("Leaderboard").Object);
            // Leaving only works once the screen accepts presses, and the view is looked up anew
            // in each round because the scene is loaded again.
            menu.RunUntil(() => menu.Runtime.Find<StarView>() is { CanTransition: true });
            var screen = menu.Runtime.Find<StarView>()!;
            Assert.Equal(StarView.BackLabel, screen.quitButton!.text!.Text);
            if (leave == "escape") menu.Host.Step(i => i.TapKey(Key.Escape));
            else menu.Click(screen.quitButton.Object);
            menu.RunUntil(() => menu.Runtime.Find<StartGame>() != null && !SceneChanger.Instance!.IsChanging);
            Assert.False(menu.Runtime.QuitRequested, leave);
            menu.RunSeconds(0.5f); // the shutters open
        }
    }

    /// <summary>
    /// Follows the constructor's order for a further screen on any origin. The caller owns the host
    /// and disposes it.
    /// </summary>
    private static HeadlessHost ScreenOn(string origin)
    {
        var screen = new HeadlessHost();
        SlimeherdGame.Register(screen.Runtime);
        LeaderboardAddress.UseForThisRun(screen.Runtime, origin);
        screen.LoadScene(LeaderboardScene.Name);
        screen.Step();
        return screen;
    }

    private static string Status(HeadlessHost screen) => screen.Runtime.Find<StarView>()!.status!.Text;

    /// <summary>
    /// Steps the given host while waiting in real time, since the server's answers do not follow
    /// the game's clock.
    /// </summary>
    private static void RunUntil(HeadlessHost screen, Func<bool> done, string what) => RealTimeWait.Until(() => screen.Step(), done, what);
}

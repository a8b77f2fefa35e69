using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Online;

/// <summary>The leaderboard screen as built by its scene, against a stand-in server.</summary>
public sealed class LeaderboardScreenTests : IDisposable
{
    private static readonly string FullPage = Page("A", 1, lastName: "<size=300>");

    /// <summary>A page of nine rows named prefix1 to prefix9 (or <paramref name="lastName"/> for the ninth), the first from France.</summary>
    private static string Page(string prefix, int firstPosition, string? lastName = null)
    {
        var rows = Enumerable.Range(0, 9).Select(i =>
            $"{{\"name\":\"{(i == 8 && lastName != null ? lastName : prefix + (i + 1))}\",\"score\":\"{9 - i}\",\"position\":{firstPosition + i}" +
            (i == 0 ? ",\"locale\":\"fr\"}" : "}"));
        return "{\"scores\":[" + string.Join(",", rows) + "]}";
    }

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
        host.Dispose();
        fake.Dispose();
    }

    private void RunUntil(Func<bool> done, string what) => RunUntil(host, done, what);

    private IEnumerable<string> PagesAsked() => fake.Requests.Where(r => r.Contains("load-scores")).Select(r => r.Split("p=")[1].Split('&')[0]);

    [Fact]
    public void The_first_page_fills_both_columns_with_names_shown_as_written()
    {
        RunUntil(() => view.names!.Text.Length > 0, "the first page");
        Assert.StartsWith("1. A1\n2. A2\n", view.names!.Text);
        Assert.EndsWith("9. <size=300>\n", view.names.Text);
        Assert.False(view.names.RichText, "player names must not be read as text tags");
        Assert.StartsWith("9\n8\n", view.scores!.Text);
        Assert.Equal(new[] { "0" }, PagesAsked());
        var flags = host.Runtime.Find<FlagManager>()!;
        Assert.True(flags.flags[0].Enabled);
        Assert.False(flags.flags[1].Enabled);
    }

    [Fact]
    public void The_players_own_row_is_marked_by_a_band_and_you_and_only_while_it_is_on_the_page()
    {
        using var own = new HeadlessHost();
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
        Assert.Equal(-LeaderboardScene.RowHeight * 2.5f - 50f, marker.band!.AnchoredPosition.Y, 1);

        // Another page without the own row: no band.
        board.PageBody = FullPage;
        own.Runtime.Find<StarView>()!.LoadMore();
        RunUntil(own, () => !marker.Shown, "the band gone on a page without the own row");
    }

    [Fact]
    public void Presses_in_the_first_second_do_nothing_then_a_key_starts_a_run()
    {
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
    public void Escape_quits_once_the_screen_is_ready()
    {
        host.RunSeconds(1.1f);
        host.Step(i => i.TapKey(Key.Escape));
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void A_hovered_button_keeps_its_click_from_starting_a_run()
    {
        host.RunSeconds(1.1f);
        view.moreButton!.OnPointerEnter(default!);
        host.Step(i => i.Click());
        host.Run(30);
        Assert.Null(host.Runtime.Scenes.Find("Main"));
        Assert.True(view.CanTransition);
    }

    [Fact]
    public void Next_page_goes_on_while_pages_are_full_and_back_to_the_first_after_the_last()
    {
        RunUntil(() => view.names!.Text.Length > 0, "the first page");
        fake.PageBody = Page("B", 10);
        view.LoadMore();
        RunUntil(() => view.names!.Text.StartsWith("10. B1\n"), "page 1");
        fake.PageBody = "{\"scores\":[{\"name\":\"LAST\",\"score\":\"1\",\"position\":19}]}";
        view.LoadMore();
        RunUntil(() => view.names!.Text == "19. LAST\n", "the last page");
        view.LoadMore();
        RunUntil(() => PagesAsked().Count() == 4, "the first page again");
        Assert.Equal(new[] { "0", "1", "2", "0" }, PagesAsked());
        Assert.Equal(0, view.Page);
    }

    [Fact]
    public void A_failed_page_keeps_the_previous_columns()
    {
        RunUntil(() => view.names!.Text.Length > 0, "the first page");
        string names = view.names!.Text;
        fake.PageBody = "not json";
        view.LoadMore();
        RunUntil(() => PagesAsked().Count() == 2, "page 1");
        host.Run(5);
        Assert.Equal(names, view.names.Text);
    }

    [Fact]
    public void An_empty_board_says_why_it_is_empty_and_a_board_with_rows_says_nothing()
    {
        RunUntil(() => view.names!.Text.Length > 0, "the first page");
        host.Step();
        Assert.Equal("", view.status!.Text);
        fake.PageBody = "{\"scores\":[]}";
        view.LoadMore();
        RunUntil(() => view.status!.Text == StarView.NoMoreScoresText, "the text past the last row");

        using (var empty = ScreenOn(fake.Origin))
            RunUntil(empty, () => Status(empty) == StarView.NoScoresText, "the empty board's text");

        using (var offline = ScreenOn("http://127.0.0.1:1"))
            RunUntil(offline, () => Status(offline) == StarView.UnreachableText, "the offline board's text");

        fake.Stall = true;
        using var waiting = ScreenOn(fake.Origin);
        waiting.Run(3);
        Assert.Equal(StarView.LoadingText, Status(waiting));
    }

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

    private static void RunUntil(HeadlessHost screen, Func<bool> done, string what) => RealTimeWait.Until(() => screen.Step(), done, what);
}

/*
 * Drives the leaderboard scene in a headless host against a fake server, checking how rows are
 * marked and how a verified row's run is fetched. The constructor points the game at the fake
 * before loading the scene, because loading it is what asks for the first page, and then steps
 * until that page fills the rows. Tests change the fake's answers, click a tick or call Watch, and
 * step in real time until the result shows. A fetched run is collected through ReplayWatch.Take.
 */
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;
using Slimeherd.Game.Tests.Replays;

namespace Slimeherd.Game.Tests.Online;

/// <summary>The leaderboard screen's marks of verified rows and of runs that used a continue, and watching a verified row's run.</summary>
public sealed class LeaderboardWatchTests : IDisposable
{
    // ANA's score is verified (run 41, one continue), BEA's is not, CID's is verified without continues.
    private const string MarkedPage = """
        {"scores":[
          {"name":"ANA","score":"900","position":1,"verified":true,"continues":1,"id":41},
          {"name":"BEA","score":"800","position":2,"verified":false,"continues":0,"id":0},
          {"name":"CID","score":"700","position":3,"verified":true,"continues":0,"id":42},
          {"name":"OLD","score":"600","position":4}
        ]}
        """;

    /// <summary>
    /// Played once, on first use, and shared, since xUnit creates a new instance of the class for
    /// every test.
    /// </summary>
    private static readonly Lazy<Replay> Run = new(() => RecordedRun.Play(seed: 8, ticks: 600));

    private readonly FakeLeaderboard fake = new() { PageBody = MarkedPage };
    private readonly HeadlessHost host = new();
    private readonly StarView view;

    public LeaderboardWatchTests()
    {
        SlimeherdGame.Register(host.Runtime);
        LeaderboardAddress.UseForThisRun(host.Runtime, fake.Origin);
        host.LoadScene(LeaderboardScene.Name);
        view = host.Runtime.Find<StarView>()!;
        RealTimeWait.Until(() => host.Step(), () => view.rowNames[0].Text.Length > 0, "the first page");
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        fake.Dispose();
    }

    [Fact]
    public void Verified_rows_carry_a_tick_and_a_verified_run_with_a_continue_a_mark_of_its_own()
    {
        // OLD at index 3 has no verified key and index 4 has no row, and both must show no tick.
        Assert.Equal(new[] { true, false, true, false, false }, view.rowWatch.Take(5).Select(tick => tick.Object.ActiveSelf));
        Assert.Equal(new[] { true, false, false, false, false }, view.rowContinued.Take(5).Select(mark => mark.Enabled));

        // The new page is shorter and its only row is unverified, so marks left over from ANA and
        // CID have to be cleared.
        fake.PageBody = "{\"scores\":[{\"name\":\"NEW\",\"score\":\"5\",\"position\":1}]}";
        ScoreManager.Instance!.LoadLeaderBoards(0);
        RealTimeWait.Until(() => host.Step(), () => view.rowNames[0].Text == "1. NEW", "the next page");
        Assert.All(view.rowWatch, tick => Assert.False(tick.Object.ActiveSelf));
        Assert.All(view.rowContinued, mark => Assert.False(mark.Enabled));
    }

    [Fact]
    public void A_click_on_a_tick_fetches_that_run_and_hands_it_over_to_be_played_the_same_run_it_was()
    {
        fake.ReplayBody = ReplayFile.Write(Run.Value);
        host.Runtime.Enter(); // recording the run made another runtime the thread's
        Assert.True(UILayout.TryGetScreenRect(view.rowWatch[2].Object, out var rect, out _));
        host.Input.PointerPosition = rect.Center;
        // One step with the pointer resting on the tick brings up the hint before anything is
        // pressed.
        host.Step();
        Assert.Equal(StarView.WatchHint, view.hint!.Text);

        host.Step(i => i.Click());
        Replay? handed = null;
        RealTimeWait.Until(() => host.Step(), () => (handed = ReplayWatch.Take(host.Runtime)) != null, "the run to be fetched");

        // Row index 2 is CID, whose id in the page is 42.
        Assert.Contains(fake.Requests, r => r.StartsWith("/leaderboards/replay.php?game=slimeherd&id=42", StringComparison.Ordinal));
        Assert.False(SceneChanger.Instance!.IsChanging, "a click on a tick starts no run");
        Assert.Equal(Run.Value.Claim, handed!.Claim);
        // The claim is only a value carried in the replay, so it is also compared with what the
        // verifier reaches from the replay.
        Assert.Equal(ReplayVerifier.Verify(handed).Reached, Run.Value.Claim);
    }

    [Theory]
    [InlineData("another build", ReplayWatch.OtherBuildText)]
    [InlineData("garbage", ReplayWatch.FailedText)]
    public void A_run_that_cannot_be_played_here_is_not_handed_over_and_the_screen_says_why(string what, string said)
    {
        // The with expression copies the shared run and changes only its build, so that case is a
        // well-formed file refused for its build alone.
        fake.ReplayBody = what == "garbage" ? "<html>no</html>"u8.ToArray() : ReplayFile.Write(Run.Value with { Build = "00000000deadbeef" });
        host.Runtime.Enter(); // recording the run made another runtime the thread's

        view.Watch(0);
        RealTimeWait.Until(() => host.Step(), () => view.hint!.Text == said, "the refusal to show");

        Assert.Null(ReplayWatch.Take(host.Runtime));
        host.RunSeconds(StarView.WatchMessageSeconds + 0.5f);
        Assert.NotEqual(said, view.hint!.Text);
        view.Watch(1); // an unverified row has no run to watch
        host.Run(10);
        // BEA's row has id 0, so a request for her run would contain this text.
        Assert.DoesNotContain(fake.Requests, r => r.Contains("id=0"));
    }
}

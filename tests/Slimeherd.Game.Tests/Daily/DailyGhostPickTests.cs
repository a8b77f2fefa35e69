/*
 * Picks another player's replay off the day's leaderboard and checks that it is kept as that day's
 * ghost. A pilot-driven run supplies a real replay, a fake leaderboard serves it, and the pick
 * goes through pointer and key input on the board scene. Both tests end at `DailyGhosts.Load`,
 * which reads from the temporary folder that each test instance creates and deletes.
 */
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;
using Slimeherd.Game.Tests.Online;

namespace Slimeherd.Game.Tests.Daily;

/// <summary>A top player's verified run picked on the day's board becomes the ghost that day's run races.</summary>
public sealed class DailyGhostPickTests : IDisposable
{
    private static readonly DateOnly Day = new(2027, 1, 3);

    /// <summary>
    /// The id 7 must come back in the replay request, and the name with its position makes the row
    /// text "1. TOP".
    /// </summary>
    private const string DayPage = """
        {"scores":[{"name":"TOP","score":"900","position":1,"verified":true,"continues":0,"id":7}]}
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-ghost-pick-").FullName;
    private readonly FakeLeaderboard fake = new() { PageBody = DayPage };

    public void Dispose()
    {
        fake.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static Replay DayRun(DateOnly day)
    {
        using var host = new HeadlessHost(seed: 4);
        host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input);
        DailyRun.UseClock(host.Runtime, () => day);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(DailyScene.Name);
        host.Run(300);
        return RunRecorder.Current(host.Runtime)!.Finish();
    }

    [Fact]
    public void G_on_a_verified_row_of_the_day_board_keeps_its_run_as_the_day_ghost()
    {
        var top = DayRun(Day);
        fake.ReplayBody = ReplayFile.Write(top);
        using var host = new HeadlessHost(dataFolder: folder);
        DailyRun.UseClock(host.Runtime, () => Day);
        SlimeherdGame.Register(host.Runtime);
        LeaderboardAddress.UseForThisRun(host.Runtime, fake.Origin);
        host.LoadScene(LeaderboardScene.Name);
        var view = host.Runtime.Find<StarView>()!;
        host.Step();
        view.ShowBoard(2);
        // The page arrives over a real connection, so frames are stepped in real time until the
        // row is filled; its rectangle is only then worth pointing at.
        RealTimeWait.Until(() => host.Step(), () => view.rowNames[0].Text == "1. TOP", "the day's board");

        Assert.True(UILayout.TryGetScreenRect(view.rowWatch[0].Object, out var tick, out _));
        host.Input.PointerPosition = tick.Center;
        host.Step();
        Assert.Equal(StarView.DailyWatchHint, view.hint!.Text);
        host.Step(i => i.TapKey(Key.G));
        RealTimeWait.Until(() => host.Step(), () => view.hint!.Text == StarView.GhostPickedText, "the ghost to be kept");

        Assert.Contains(fake.Requests, r => r.StartsWith("/leaderboards/replay.php?game=slimeherd-daily-20270103&id=7", StringComparison.Ordinal));
        Assert.Equal(top.Claim, DailyGhosts.Load(host.Runtime, Day)!.Claim);
        // The picked replay must not also be queued for watching.
        Assert.Null(ReplayWatch.Take(host.Runtime));
        Assert.False(SceneChanger.Instance!.IsChanging, "picking a ghost starts no run");
    }

    /// <summary>
    /// The run is from 2 January but is filed under 3 January. Keeping it succeeds, so it is `Load`
    /// that turns it down by its day.
    /// </summary>
    [Fact]
    public void A_kept_ghost_of_another_day_is_passed_over()
    {
        using var host = new HeadlessHost(dataFolder: folder);
        Assert.True(DailyGhosts.KeepPicked(host.Runtime, DayRun(Day.AddDays(-1)), Day));
        Assert.Null(DailyGhosts.Load(host.Runtime, Day));
    }
}

using System.Net;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>The day's boards: which days take runs, and how a run copied from another player is told from a run of one's own when everyone shares the seed.</summary>
public sealed class DailyBoardTests(DailyBoardTests.Host host) : IClassFixture<DailyBoardTests.Host>
{
    private static readonly DateOnly Today = new(2027, 1, 3);

    /// <summary>A verifying server that serves every day's board, with a clock the tests set.</summary>
    public sealed class Host : VerifyingLeaderboardHost
    {
        public SetClock Clock { get; } = new();

        public override async Task InitializeAsync() => await StartAsync(new LeaderboardServerOptions
        {
            DatabasePath = DatabasePath,
            Games = LeaderboardServerOptions.DefaultGames,
            Limits = OpenLimits.Limits,
            Verifier = Verifier(runScenes: ReplayVerifierOptions.DefaultRunScenes),
            Time = Clock,
            Log = line =>
            {
                Lines.Enqueue(line);
                KeepServerErrors(line);
            },
        });
    }

    public sealed class SetClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>The day's run played by the demo pilot for <paramref name="ticks"/> ticks, in a window of <paramref name="width"/> pixels across.</summary>
    private static Replay PlayDaily(DateOnly day, int ticks, int width = 1280)
    {
        using var game = new HeadlessHost(seed: 99, screenWidth: width, screenHeight: width * 9 / 16);
        game.Runtime.InputSource = new DemoPilot(game.Runtime, game.Input);
        DailyRun.UseClock(game.Runtime, () => day);
        SlimeherdGame.Register(game.Runtime);
        game.LoadScene(DailyScene.Name);
        var recorder = RunRecorder.Current(game.Runtime)!;
        game.Run(ticks);
        var replay = recorder.Snapshot();
        Assert.True(replay.Claim.Score > 0, "the demo scored in the day's run");
        return replay;
    }

    public static TheoryData<string, string, int, string?> Days => new()
    {
        // Server clock, board, expected status, expected refusal.
        { "2027-01-03T12:00:00Z", "slimeherd-daily-20270103", 200, null },
        { "2027-01-03T12:00:00Z", "slimeherd-daily-20270102", 200, null },
        { "2027-01-04T00:00:30Z", "slimeherd-daily-20270103", 200, null },
        { "2027-01-03T12:00:00Z", "slimeherd-daily-20270101", 400, "the daily board of 2027-01-01 takes no runs now: only today's (2027-01-03) and yesterday's take them (UTC)" },
        { "2027-01-03T12:00:00Z", "slimeherd-daily-20270104", 400, "the daily board of 2027-01-04 takes no runs now: only today's (2027-01-03) and yesterday's take them (UTC)" },
        { "2027-01-03T12:00:00Z", "slimeherd-daily-20270230", 400, "unknown game" },
        { "2027-01-03T12:00:00Z", "slimeherd-daily-2027013", 400, "unknown game" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public async Task A_day_board_takes_saves_and_replays_on_its_day_and_the_next_only(string now, string board, int status, string? refusal)
    {
        host.Clock.Now = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        string secret = VerifyingLeaderboardHost.NewSecret(), pid = "day-" + Guid.NewGuid().ToString("N")[..8];

        var saved = await host.SaveWithSecretAsync(board, "DAY", pid, 50, secret);
        var posted = await host.PostReplayAsync(board, pid, "DAY", [1, 2, 3], secret);

        Assert.Equal((HttpStatusCode)status, saved.Status);
        if (refusal is not null)
        {
            Assert.Equal(refusal, saved.Text);
            Assert.Equal(((HttpStatusCode)status, refusal), posted);
        }
        else
        {
            // Open: the replay is looked at (and this one is no replay at all).
            Assert.StartsWith("not a replay", posted.Text);
        }
        using HttpResponseMessage page = await host.Http.GetAsync($"/leaderboards/load-scores.php?p=0&game={board}");
        Assert.Equal(refusal == "unknown game" ? HttpStatusCode.BadRequest : HttpStatusCode.OK, page.StatusCode);
    }

    [Fact]
    public async Task Players_of_one_day_share_the_board_but_a_copy_of_another_device_run_counts_for_nothing()
    {
        host.Clock.Now = new DateTimeOffset(2027, 1, 3, 23, 0, 0, TimeSpan.Zero);
        string board = DailyRun.BoardName(Today), ana = VerifyingLeaderboardHost.NewSecret(), bo = VerifyingLeaderboardHost.NewSecret();
        Replay anaRun = PlayDaily(Today, 420), boRun = PlayDaily(Today, 600);
        Assert.Equal(anaRun.Seed, boRun.Seed);

        Assert.Equal(HttpStatusCode.Accepted, (await host.PostReplayAsync(board, "ana-phone", "ANA", ReplayFile.Write(anaRun), ana)).Status);
        await host.LineAsync(line => line.StartsWith($"Replay verified: game {board},") && line.EndsWith("the player's best verified score"));
        Assert.Equal(HttpStatusCode.Accepted, (await host.PostReplayAsync(board, "bo-pad", "BO", ReplayFile.Write(boRun), bo)).Status);
        await host.LineAsync(line => line.StartsWith($"Replay verified: game {board},") && line.EndsWith("the player's best verified score"), nth: 2);

        // Bo sends Ana's run as it is, and with Bo's own name inside it: the same input records, refused.
        Assert.Equal((HttpStatusCode.Conflict, "this run was verified for another device"),
            await host.PostReplayAsync(board, "bo-pad", "BO", ReplayFile.Write(anaRun), bo));
        byte[] renamed = ReplayFile.Write(anaRun with { Settings = [new RunSetting(ScoreManager.PlayerNameKey, null, "BO")] });
        Assert.Equal((HttpStatusCode.Conflict, "this run was verified for another device"), await host.PostReplayAsync(board, "bo-pad", "BO", renamed, bo));

        var verified = (await host.PageAsync(board, 0)).Where(r => r.Verified);
        Assert.Equal([("ANA", anaRun.Claim.Score.ToString()), ("BO", boRun.Claim.Score.ToString())], verified.Select(r => (r.Name, r.Score)).Order());
    }

    [Fact]
    public async Task A_replay_that_is_not_the_day_run_is_refused_by_the_day_board()
    {
        host.Clock.Now = new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);
        string board = DailyRun.BoardName(Today), secret = VerifyingLeaderboardHost.NewSecret();
        Replay yesterday = PlayDaily(Today.AddDays(-1), 420);

        Assert.Equal((HttpStatusCode.BadRequest, "the replay is not a run of the daily arena of 2027-01-03"),
            await host.PostReplayAsync(board, "cheat", "CHEAT", ReplayFile.Write(yesterday), secret));
        Assert.Equal((HttpStatusCode.BadRequest, "the replay is a run of 'Main'; this board ranks runs of 'Daily'"),
            await host.PostReplayAsync(board, "cheat", "CHEAT", RecordedRuns.File(seed: 2), secret));
    }
}

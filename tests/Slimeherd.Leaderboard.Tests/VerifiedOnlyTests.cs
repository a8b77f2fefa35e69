/*
 * Sends ordinary saves and then a replay to a server that shows only verified scores. The ordinary
 * saves are answered as usual but must not appear on a page or move a rank; the replay's run must
 * do both once its verdict is in. Each test uses a new game name, since the host is shared.
 */
using System.Net;
using Slimeherd.Game;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>A server started with --verified-only: its pages and ranks hold verified scores alone.</summary>
public sealed class VerifiedOnlyTests(VerifiedOnlyLeaderboardHost host) : IClassFixture<VerifiedOnlyLeaderboardHost>
{
    [Fact]
    public async Task A_forged_save_is_on_no_page_and_in_no_rank_while_a_verified_run_is()
    {
        string game = host.NewGame(), secret = VerifyingLeaderboardHost.NewSecret();
        Replay run = RecordedRuns.Record(seed: 10);

        // The request that took the top of the board before: any name, any device, the largest score.
        using HttpResponseMessage forged = await host.Http.GetAsync($"/leaderboards/save-score.php?str=CHEAT,cheat,1,9223372036854775807,0,{game}");
        Assert.Equal(HttpStatusCode.OK, forged.StatusCode);
        // An honest save with the very score of the replay stays hidden as well: what counts is
        // the verification, not the score.
        await host.SaveOkAsync(game, "HONEST", game + "-honest", run.Claim.Score);
        Assert.Empty(await host.AllRowsAsync(game));
        // Rank 1 for a score of 1 means that no better score was counted.
        Assert.Equal("1", await host.RankAsync(game, 1));

        // Accepted only says that the replay was taken in, so the verdict has to be awaited before
        // the board is read.
        Assert.Equal(HttpStatusCode.Accepted, (await host.PostReplayAsync(game, game + "-player", "PLAYER", ReplayFile.Write(run), secret)).Status);
        Assert.StartsWith("Replay verified", await host.VerdictAsync(game));

        PageRow row = (await host.AllRowsAsync(game)).Single();
        Assert.Equal(("PLAYER", run.Claim.Score.ToString(), 1, true), (row.Name, row.Score, row.Position, row.Verified));
        Assert.Equal("1", await host.RankAsync(game, run.Claim.Score));
        // One point below the run ranks second, while an equal score shares first place.
        Assert.Equal("2", await host.RankAsync(game, run.Claim.Score - 1));
        Assert.Equal("1", await host.RankAsync(game, long.MaxValue));
    }
}

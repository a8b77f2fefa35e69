/*
 * Posts recorded demo runs as replays and checks what the server answers, what verdict it reports
 * and what the board then shows. A replay that passes the first checks is answered 202 and
 * verified later, so a test waits for the verdict line through VerdictAsync or LineAsync before it
 * reads the page. The host and its lines are shared by the tests of the class, and each test takes
 * a new game and new secrets to stay apart from the others. The runs come from RecordedRuns, which
 * plays each one once and hands out the same Replay again.
 */
using System.Net;
using Slimeherd.Game;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>Replays posted to a server whose verifier is the game's own --verify in child processes.</summary>
public sealed class ReplayVerificationTests(VerifyingLeaderboardHost host) : IClassFixture<VerifyingLeaderboardHost>
{
    [Fact]
    public async Task A_replay_that_plays_to_its_score_makes_the_row_verified_and_can_be_watched()
    {
        string game = host.NewGame(), secret = VerifyingLeaderboardHost.NewSecret();
        Replay run = RecordedRuns.Record(seed: 2);
        byte[] file = ReplayFile.Write(run);
        // The bare save carries the same secret and device id as the replay that follows, so the
        // replay can be matched to this row.
        Assert.Equal(HttpStatusCode.OK, (await host.SaveWithSecretAsync(game, "ANA", "phone", run.Claim.Score, secret)).Status);
        Assert.False((await host.PageAsync(game, 0)).Single().Verified, "a bare save is not verified");

        // The name is sent in lower case and still lands on the row of ANA, so it is normalised as
        // a saved name is.
        var posted = await host.PostReplayAsync(game, "phone", "ana", file, secret);

        Assert.Equal((HttpStatusCode.Accepted, "accepted: the replay waits to be verified"), posted);
        string verdict = await host.VerdictAsync(game);
        Assert.StartsWith($"Replay verified: game {game},", verdict);
        Assert.Contains($"score {run.Claim.Score} in {run.Claim.Frames} ticks, 0 continues", verdict);
        // Single also proves that the replay upgraded the saved row instead of adding a second
        // one.
        PageRow row = (await host.PageAsync(game, 0)).Single();
        Assert.Equal(("ANA", run.Claim.Score.ToString(), true, 0), (row.Name, row.Score, row.Verified, row.Continues));
        Assert.True(row.Id > 0);
        using HttpResponseMessage watched = await host.Http.GetAsync($"/leaderboards/replay.php?game={game}&id={row.Id}");
        Assert.Equal(HttpStatusCode.OK, watched.StatusCode);
        Assert.Equal("application/octet-stream", watched.Content.Headers.ContentType?.MediaType);
        // The replay is served back byte for byte as it was posted.
        Assert.Equal(file, await watched.Content.ReadAsByteArrayAsync());
        using HttpResponseMessage missing = await host.Http.GetAsync($"/leaderboards/replay.php?game={game}&id={row.Id + 1000}");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>
    /// No save comes first here, so the verified replay itself has to create the row. Its score is
    /// the one the run reached, and its level column holds the pickups the run claims.
    /// </summary>
    [Fact]
    public async Task A_verified_run_without_its_save_still_reaches_the_board_with_the_server_own_score()
    {
        string game = host.NewGame(), secret = VerifyingLeaderboardHost.NewSecret();
        Replay run = RecordedRuns.Record(seed: 7);

        Assert.Equal(HttpStatusCode.Accepted, (await host.PostReplayAsync(game, "tablet", "BO", ReplayFile.Write(run), secret)).Status);

        Assert.StartsWith("Replay verified", await host.VerdictAsync(game));
        PageRow row = (await host.PageAsync(game, 0)).Single();
        Assert.Equal(("BO", "tablet", run.Claim.Score.ToString(), run.Claim.Pickups, true), (row.Name, row.Pid, row.Score, row.Level, row.Verified));
    }

    /// <summary>
    /// Pairs each edit with a part of the verdict it must lead to. A changed seed is reported as a
    /// score mismatch, because the same inputs played from another seed do not reach the claimed
    /// score.
    /// </summary>
    public static TheoryData<string, string> EditedReplays => new()
    {
        { "claimed score", "mismatch: the replay claims score" },
        { "seed", "mismatch: the replay claims score" },
        { "claimed frames", "invalid: the replay holds" },
        { "check sum", "invalid: the replay is damaged (its check sum does not match)" },
    };

    [Theory]
    [MemberData(nameof(EditedReplays))]
    public async Task A_hand_edited_replay_stays_unverified_and_says_why(string edit, string reason)
    {
        string game = host.NewGame(), secret = VerifyingLeaderboardHost.NewSecret();
        Replay run = RecordedRuns.Record(seed: 10);
        // The first three edits are written anew by ReplayFile.Write, so their check sum holds and
        // the verifier gets as far as the edit itself. A claimed score of 120 becomes 120 * 10 + 5
        // = 1205.
        byte[] file = edit switch
        {
            "claimed score" => ReplayFile.Write(run with { Claim = run.Claim with { Score = run.Claim.Score * 10 + 5 } }),
            "seed" => ReplayFile.Write(run with { Seed = run.Seed + 1000 }),
            "claimed frames" => ReplayFile.Write(run with { Claim = run.Claim with { Frames = run.Claim.Frames - 1 } }),
            _ => WrongCheckSum(ReplayFile.Write(run)),
        };
        // Built from the game's name, so each case of the theory has a device of its own to go
        // with its new secret.
        string pid = game + "-laptop";
        // The board already holds the inflated score as a bare save, so the test can tell whether
        // the edited replay would mark that row verified.
        await host.SaveOkAsync(game, "EVE", pid, run.Claim.Score * 10 + 5);

        Assert.Equal(HttpStatusCode.Accepted, (await host.PostReplayAsync(game, pid, "EVE", file, secret)).Status);

        string verdict = await host.VerdictAsync(game);
        Assert.StartsWith($"Replay left unverified: game {game},", verdict);
        Assert.Contains(reason, verdict);
        PageRow row = (await host.PageAsync(game, 0)).Single();
        // The saved score stays, but unverified, and the id of 0 differs from a watchable row's,
        // which is above 0.
        Assert.Equal(((run.Claim.Score * 10 + 5).ToString(), false, 0L), (row.Score, row.Verified, row.Id));
    }

    // The head still reads; only the whole replay, read by the verifier, shows the damage.
    private static byte[] WrongCheckSum(byte[] file)
    {
        // Copies the bytes first, so the caller's array stays as it was.
        byte[] damaged = file.ToArray();
        // Flipping one bit changes the byte whatever it held, for example 0x04 to 0x05.
        damaged[10] ^= 0x01;
        return damaged;
    }

    /// <summary>
    /// Lists each case with its status and the start of the answer. The texts are compared as
    /// prefixes, so the build case can stop before the server's own build id, which the test does
    /// not know.
    /// </summary>
    public static TheoryData<string, int, string> RefusedAtOnce => new()
    {
        { "garbage", 400, "not a replay: the file is not a Slimeherd replay" },
        { "header only", 400, "not a replay: the replay is cut short" },
        { "cut short", 400, "not a replay" },
        { "other build", 400, "other build: the replay was made by build 0123456789abcdef; this server verifies build " },
        { "a cave run", 400, "the replay is a run of 'Cave'; this board ranks runs of 'Main'" },
        { "oversized", 413, "a replay is at most 512 KB" },
        { "not a replay type", 415, "a replay is posted as application/octet-stream" },
        { "no secret", 403, "a replay is only taken with its device's secret" },
        { "a malformed secret", 400, "the device secret must have 32 to 128 characters" },
        { "unknown game", 400, "unknown game" },
        { "no name", 400, "empty name" },
    };

    [Theory]
    [MemberData(nameof(RefusedAtOnce))]
    public async Task A_replay_that_cannot_be_verified_here_is_refused_at_once_and_changes_nothing(string what, int status, string reason)
    {
        string game = host.NewGame(), secret = VerifyingLeaderboardHost.NewSecret();
        Replay run = RecordedRuns.Record(seed: 2);
        byte[] file = ReplayFile.Write(run);
        (string pid, string name, byte[] body, string? sent, string type) = (game + "-console", "KAI", file, secret, "application/octet-stream");
        // Gives the board one known row, against which "changes nothing" is checked at the end.
        await host.SaveOkAsync(game, "KAI", pid, 100);
        // Each case spoils one part of a request that is otherwise good, so the answer can be
        // traced to that part.
        switch (what)
        {
            case "garbage": body = "str=KAI,console,1,999999,0,slimeherd"u8.ToArray(); break;
            case "header only": body = file[..14]; break;
            case "cut short": body = file[..(file.Length / 2)]; break;
            case "other build": body = ReplayFile.Write(run with { Build = "0123456789abcdef" }); break;
            case "a cave run": body = ReplayFile.Write(RecordedRuns.Record(seed: 7, scene: CaveScene.Name)); break;
            // One byte above the largest file allowed, the smallest size that must be refused.
            case "oversized": body = new byte[ReplayFile.MaxFileBytes + 1]; break;
            case "not a replay type": type = "application/x-www-form-urlencoded"; break;
            case "no secret": sent = null; break;
            case "a malformed secret": sent = "short"; break;
            case "unknown game": game = "slimeherd-unknown"; break;
            // Nothing is left of this name once spaces and separators are taken out, so it counts
            // as empty.
            case "no name": name = " ;, "; break;
        }

        var answer = await host.PostReplayAsync(game, pid, name, body, sent, type);

        Assert.Equal(((HttpStatusCode)status, true), (answer.Status, answer.Text.StartsWith(reason, StringComparison.Ordinal)));
        // In that case game was overwritten above and no longer names the board that holds the
        // save.
        if (what != "unknown game")
        {
            Assert.Equal([new PageRow("KAI", "100", 1, 1, pid, "")], await host.PageAsync(game, 0));
        }
        // No verdict line means the replay was turned away before verification. The comma after
        // the game keeps a name such as g1 from matching the lines of g12.
        Assert.DoesNotContain(host.Lines, line => line.StartsWith("Replay ", StringComparison.Ordinal) && line.Contains($"game {game},"));
    }

    [Fact]
    public async Task A_run_counts_once_for_the_device_that_played_it_however_often_and_by_whoever_it_is_sent_and_moves_with_a_rename()
    {
        string game = host.NewGame(), secret = VerifyingLeaderboardHost.NewSecret(), thief = VerifyingLeaderboardHost.NewSecret();
        Replay run = RecordedRuns.Record(seed: 1);
        byte[] file = ReplayFile.Write(run);

        Assert.Equal(HttpStatusCode.Accepted, (await host.PostReplayAsync(game, "mine", "OWNER", file, secret)).Status);
        // Sent again at once, while the first copy still waits for its verdict, so this answer
        // depends on the order of the two posts.
        Assert.Equal((HttpStatusCode.Conflict, "this run is waiting to be verified already"), await host.PostReplayAsync(game, "mine", "OWNER", file, secret));
        Assert.StartsWith("Replay verified", await host.VerdictAsync(game));

        // Once verified, the same run is answered 200 and not queued again, since its score equals
        // the best one and does not exceed it.
        Assert.Equal((HttpStatusCode.OK, $"not above this player's best verified score ({run.Claim.Score})"), await host.PostReplayAsync(game, "mine", "OWNER", file, secret));
        // Someone else's device sends the watched replay as it is, or under another name inside it.
        Assert.Equal((HttpStatusCode.Conflict, "this run was verified for another device"), await host.PostReplayAsync(game, "theirs", "THIEF", file, thief));
        // The changed setting gives a file with other bytes, and the run is still recognised, so
        // comparing whole files would not be enough to pass this step.
        byte[] renamed = ReplayFile.Write(run with { Settings = [new RunSetting(ScoreManager.PlayerNameKey, null, "THIEF")] });
        Assert.Equal((HttpStatusCode.Conflict, "this run was verified for another device"), await host.PostReplayAsync(game, "theirs", "THIEF", renamed, thief));
        // The owner's id with the thief's secret is refused before anything is looked at.
        Assert.Equal(HttpStatusCode.Forbidden, (await host.PostReplayAsync(game, "mine", "OWNER", file, thief)).Status);

        PageRow row = (await host.PageAsync(game, 0)).Single();
        Assert.Equal(("OWNER", "mine", true), (row.Name, row.Pid, row.Verified));

        // The owner renames the run, as the result panel lets a player: the verified run goes with the name.
        Assert.Equal(HttpStatusCode.Accepted, (await host.PostReplayAsync(game, "mine", "RENAMED", file, secret)).Status);
        // The verdict for OWNER is already among the lines and matches as well, so the test has to
        // wait for the second match.
        await host.LineAsync(line => line.StartsWith($"Replay verified: game {game},") && line.EndsWith("the player's best verified score"), nth: 2);
        // The old name keeps its row but loses the verified mark. Sorting the pairs by name makes
        // the check independent of their places on the board.
        Assert.Equal([("OWNER", false), ("RENAMED", true)], (await host.PageAsync(game, 0)).Select(r => (r.Name, r.Verified)).Order());
    }

    /// <summary>
    /// Both replays start from the same seed, one recorded for the default 420 ticks and one for
    /// 900, so the second is the same run taken further.
    /// </summary>
    [Fact]
    public async Task The_same_run_sent_again_after_it_went_further_raises_the_verified_score()
    {
        string game = host.NewGame(), secret = VerifyingLeaderboardHost.NewSecret();
        Replay early = RecordedRuns.Record(seed: 7), later = RecordedRuns.Record(seed: 7, ticks: 900);
        // Guards the test's own premise: without a higher score there would be nothing to raise.
        Assert.True(later.Claim.Score > early.Claim.Score, "the longer run scored more");

        Assert.Equal(HttpStatusCode.Accepted, (await host.PostReplayAsync(game, "pad", "ZED", ReplayFile.Write(early), secret)).Status);
        await host.VerdictAsync(game);
        Assert.Equal(HttpStatusCode.Accepted, (await host.PostReplayAsync(game, "pad", "ZED", ReplayFile.Write(later), secret)).Status);
        // Looks for the later score because the early verdict is already among the lines. The
        // space after the number keeps 120 from matching 1200.
        await host.LineAsync(line => line.StartsWith($"Replay verified: game {game},") && line.Contains($"score {later.Claim.Score} "));

        PageRow row = (await host.PageAsync(game, 0)).Single();
        Assert.Equal((later.Claim.Score.ToString(), true), (row.Score, row.Verified));
        using HttpResponseMessage watched = await host.Http.GetAsync($"/leaderboards/replay.php?game={game}&id={row.Id}");
        // The replay offered for watching was replaced along with the score.
        Assert.Equal(ReplayFile.Write(later), await watched.Content.ReadAsByteArrayAsync());
        // A different run that does not beat the verified score is answered 200 at once instead of
        // being queued with 202.
        Assert.Equal(HttpStatusCode.OK, (await host.PostReplayAsync(game, "pad", "ZED", RecordedRuns.File(seed: 6), secret)).Status);
    }
}

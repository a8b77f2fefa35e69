/*
 * Follows the replay of a kept run from the data folder to a fake leaderboard. Each test prepares
 * files in a temporary folder, runs a game host on it and then looks at both the requests the fake
 * recorded and the files left behind. A restart is played by disposing one host and opening
 * another on the same folder, so only what was written there carries over.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Tests.Replays;
using GameHost = Slimeherd.Game.Tests.Online.UnsentSavesTests.Game;

namespace Slimeherd.Game.Tests.Online;

/// <summary>A kept run's replay: kept in the data folder beside its save, sent after it with the device's secret, and dropped once it has gone.</summary>
public sealed class UnsentReplayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-unsent-replay-").FullName;
    private readonly GameLog log = new() { EchoToConsole = false };
    /// <summary>
    /// Recorded on first use and then shared by the tests of this class, as playing 120 ticks is
    /// needed only once. Treat the bytes as read-only, because the test compares the upload with
    /// them.
    /// </summary>
    private static readonly Lazy<byte[]> Replay = new(() => ReplayFile.Write(RecordedRun.Play(seed: 5, ticks: 120)));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string ReplaysFolder => Path.Combine(folder, ReplayLibrary.FolderName);

    /// <summary>
    /// Each call also writes a replay file: KeepUnsent stores the bytes and returns the name that
    /// the save carries. The file therefore exists before the sender hears of the run.
    /// </summary>
    private UnsentSave Run(string name, long score) => new()
    {
        name = name, pid = "0123456789abcdef0123456789abcdef", level = 3, score = score, game = "slimeherd",
        replay = new ReplayLibrary(folder, log).KeepUnsent(Replay.Value),
    };

    [Fact]
    public void The_save_goes_first_then_its_replay_which_waits_across_a_restart_alone_and_is_deleted_once_taken()
    {
        // Only replays are turned away at first. Saves are still taken, which splits the two
        // halves of the sending.
        using var fake = new FakeLeaderboard { ReplayStatus = 503 };
        long id;
        using (var game = new GameHost(folder, fake.Origin))
        {
            id = game.Sender.Keep(Run("ANA", 500));
            // Waiting for IsSending to end as well lets the game deal with the 503 answer before
            // it is disposed. The request count alone rises while the answer may still be on its
            // way.
            game.Until(() => fake.Replays.Count == 1 && !game.Sender.IsSending, "the save and a try of its replay");
            Assert.Equal(SaveSender.Outcome.Sent, game.Sender.OutcomeOf(id));
        }
        // A fresh list reads the entry from disk, so this checks what a restart would find and not
        // what the sender holds in memory.
        Assert.True(new UnsentSaves(folder, log).All.Single().saved, "the entry waits with its save gone");
        Assert.Single(Directory.GetFiles(ReplaysFolder, "unsent-*"));

        fake.ReplayStatus = 202;
        using (var next = new GameHost(folder, fake.Origin))
            next.Until(() => next.Sender.Saves.Count == 0, "the replay to go after the restart");

        // The fake lives through both sessions, so these are totals: one save, and two tries of
        // the replay, first answered 503 and then 202. A second save here would mean the run was
        // sent again after the restart.
        Assert.Single(fake.Saves);
        Assert.Equal(2, fake.Replays.Count);
        string head = fake.Replays[^1];
        Assert.StartsWith("POST /leaderboards/replay.php?game=slimeherd&pid=0123456789abcdef0123456789abcdef&name=ANA HTTP/1.1", head);
        Assert.Contains("Content-Type: application/octet-stream", head);
        Assert.Equal(Replay.Value, fake.ReplayBodies[^1]);
        Assert.Contains(fake.Heads, h => h.Contains("save-score") && h.Contains(DeviceSecret.Header + ": "));
        Assert.Contains(DeviceSecret.Header + ": ", head);
        Assert.Empty(Directory.GetFiles(ReplaysFolder, "unsent-*"));
    }

    [Fact]
    public void Replays_no_waiting_save_names_are_deleted_and_a_name_outside_the_folder_is_never_opened()
    {
        // Three bytes will do in place of a real replay, since no waiting save names this file and
        // it is to be deleted, not sent.
        string orphan = new ReplayLibrary(folder, log).KeepUnsent([1, 2, 3])!;
        File.WriteAllText(Path.Combine(folder, "secret.txt"), "not for the server");
        // From the replays folder this name leads to the secret.txt written above, which does
        // exist. An empty list of replays thus shows that the name was turned down, not that the
        // file was missing.
        new UnsentSaves(folder, log).Add(new UnsentSave { name = "EVE", pid = "p", score = 9, game = "slimeherd", replay = "../secret.txt" });
        using var fake = new FakeLeaderboard();

        using var game = new GameHost(folder, fake.Origin);
        // The bad replay name must not hold up the run: its save still goes and the entry leaves
        // the list.
        game.Until(() => game.Sender.Saves.Count == 0, "the save to go");

        Assert.False(File.Exists(Path.Combine(ReplaysFolder, orphan)));
        Assert.Empty(fake.Replays);
        Assert.True(game.Log.Contains("which is no replay of a waiting save"));
        Assert.True(File.Exists(Path.Combine(folder, "secret.txt")));
    }
}

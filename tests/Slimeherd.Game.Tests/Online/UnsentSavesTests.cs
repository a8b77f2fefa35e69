/*
 * Checks the list of unsent runs and the sender that empties it. Some tests build UnsentSaves
 * straight on a temporary folder and look at the file it reads and writes; others run a Game on
 * the same folder against a fake leaderboard, whose SaveStatus decides the answer to a save.
 * Sending moves on only while the game is stepped, so those tests wait through Until or Seconds
 * before they read an outcome. The folder belongs to one test and is deleted in Dispose, after the
 * games declared in the test body have closed.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game.Tests.Online;

/// <summary>Runs the leaderboard has not taken yet: kept in the data folder, sent oldest first with back-off, each once.</summary>
public sealed class UnsentSavesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-unsent-").FullName;
    private readonly GameLog log = new() { EchoToConsole = false };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, UnsentSaves.FileName);

    /// <summary>
    /// The id is left unset, because Add and Keep return the number a run gets.
    /// </summary>
    private static UnsentSave Run(string name, long score) => new() { name = name, pid = "device", level = 3, score = score, game = "slimeherd" };

    [Fact]
    public void Kept_runs_survive_a_restart_in_order_with_their_numbers_going_on_and_no_temporary_file_left()
    {
        var first = new UnsentSaves(folder, log);
        first.Add(Run("ANA", 500));
        long second = first.Add(Run("BEA", 700));
        first.Add(Run("CID", 100));
        first.Remove(second);

        // A second list on the same folder plays the restart: it knows only what the first one
        // wrote to disk.
        var again = new UnsentSaves(folder, log);
        Assert.Equal(new[] { "ANA", "CID" }, again.All.Select(s => s.name));
        // The three runs took 1, 2 and 3 and number 2 was removed, so the next is 4. Numbering by
        // the count of entries would give 3, which CID still holds.
        Assert.Equal(4, again.Add(Run("DAN", 1)));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void An_entry_without_a_replay_and_one_with_a_replay_and_fields_to_come_both_read_and_the_replay_is_kept()
    {
        File.WriteAllText(FilePath, """
            {"version":1,"saves":[
              {"id":1,"name":"OLD","pid":"p","level":2,"score":40,"check":0,"game":"slimeherd"},
              {"id":2,"name":"NEW","pid":"p","level":2,"score":50,"check":0,"game":"slimeherd","replay":"run-2.replay","verified":false}
            ]}
            """);
        var saves = new UnsentSaves(folder, log);
        Assert.Equal(new string?[] { null, "run-2.replay" }, saves.All.Select(s => s.replay));
        // Adding a run makes the list write its file again. The expected text has a space after
        // the colon that the literal above lacks, so it can match only what the list wrote itself.
        saves.Add(Run("ANA", 1));
        string written = File.ReadAllText(FilePath);
        Assert.Contains("\"replay\": \"run-2.replay\"", written);
        // OLD and ANA have no replay, and for them the field is left out rather than written as
        // null.
        Assert.DoesNotContain("\"replay\": null", written);
        Assert.DoesNotContain("IsComplete", written); // only the fields of a save are kept

    }

    /// <summary>
    /// The cases fail at different depths: no JSON at all, an array at the top, an object where the
    /// list of saves belongs, and an id of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"saves\":{\"id\":1}}")]
    [InlineData("{\"saves\":[{\"id\":\"one\"}]}")]
    public void A_file_that_is_no_list_is_set_aside_with_a_reason_and_the_list_starts_empty(string text)
    {
        File.WriteAllText(FilePath, text);
        var saves = new UnsentSaves(folder, log);
        Assert.Equal(0, saves.Count);
        // The bad text is moved under another name unchanged, so a later write of the list cannot
        // destroy it.
        Assert.Equal(text, File.ReadAllText(FilePath + ".unreadable-1"));
        Assert.True(log.Contains("could not be read"));
    }

    [Fact]
    public void Incomplete_entries_are_dropped_with_a_line_and_a_full_list_lets_its_lowest_score_go()
    {
        // The first entry has an empty name and is dropped; the second is complete and its score
        // of 9 is lower than those added below.
        File.WriteAllText(FilePath, "{\"saves\":[{\"id\":1,\"name\":\"\",\"pid\":\"p\",\"game\":\"g\"},{\"id\":2,\"name\":\"OK\",\"pid\":\"p\",\"game\":\"g\",\"score\":9}]}");
        var saves = new UnsentSaves(folder, log);
        Assert.Equal("OK", Assert.Single(saves.All).name);
        Assert.True(log.Contains("was dropped"));
        // Adds Capacity - 1 runs with scores from 1001 up, which together with OK fills the list
        // exactly. LAST is then one too many, and OK with its 9 points has to go.
        for (int i = 1; i < UnsentSaves.Capacity; i++) saves.Add(Run("R" + i, 1000 + i));
        saves.Add(Run("LAST", 5000));
        Assert.Equal(UnsentSaves.Capacity, saves.Count);
        Assert.DoesNotContain(saves.All, s => s.name == "OK");
    }

    /// <summary>A game whose data folder is this test's, playing at 60 frames a second of game time.</summary>
    internal sealed class Game : IDisposable
    {
        /// <param name="fromTheStartMenu">Starts the game's start menu instead of asking for the sender by hand.</param>
        public Game(string folder, string origin, bool fromTheStartMenu = false)
        {
            Log = new GameLog { EchoToConsole = false };
            Runtime = new Runtime(new RuntimeOptions { Log = Log, Settings = SettingsStore.InMemory(Log), DataFolder = folder });
            // The address is set before the start scene loads and before the sender is fetched, so
            // the first try already goes to the given origin.
            LeaderboardAddress.UseForThisRun(Runtime, origin);
            if (fromTheStartMenu)
            {
                SlimeherdGame.Register(Runtime);
                Runtime.Scenes.LoadNow(Scenes.StartScene.Name);
            }
            // With the start menu the sender is only looked up, so a menu that has not set one up
            // fails here at once.
            Sender = fromTheStartMenu
                ? Runtime.Services.Get<SaveSender>() ?? throw new InvalidOperationException("the start menu has no save sender")
                : SaveSender.For(Runtime);
            Step();
        }

        public Runtime Runtime { get; }

        public GameLog Log { get; }

        public SaveSender Sender { get; }

        public void Step() => Runtime.Tick();

        public void Seconds(float seconds)
        {
            // Thirty seconds are 1800 steps. The short sleep after each one gives the fake server
            // real time to answer, since its answers do not follow game time.
            for (int i = 0; i < seconds * 60; i++)
            {
                Step();
                Thread.Sleep(1);
            }
        }

        public void Until(Func<bool> done, string what) => RealTimeWait.Until(Step, done, what);

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void While_the_server_fails_runs_are_kept_and_tried_with_back_off_then_sent_oldest_first_each_once()
    {
        using var fake = new FakeLeaderboard { SaveStatus = 503 };
        using var game = new Game(folder, fake.Origin);
        long first = game.Sender.Keep(Run("ANA", 500));
        // Kept is reached once the 503 has come back, so the second run arrives while the first is
        // already waiting for its retry.
        game.Until(() => game.Sender.OutcomeOf(first) == SaveSender.Outcome.Kept, "the first try");
        long second = game.Sender.Keep(Run("BEA", 700));
        game.Until(() => game.Sender.OutcomeOf(second) == SaveSender.Outcome.Kept, "the second try");

        game.Seconds(30f);
        // The fifth try falls due about now: counted once it is answered, it cannot land among the sends below.
        game.Until(() => !game.Sender.IsSending, "the try in flight answered");
        // Tries at 0 and 0 (a new run goes at once), then 2, 4, 8 and 16 s later (fewer when answers are slow): nothing like one a frame.
        int tries = fake.Saves.Count;
        Assert.InRange(tries, 2, 8);
        // A fresh list reads the file, which shows that both runs are on disk and not only in the
        // sender's memory.
        Assert.Equal(2, new UnsentSaves(folder, game.Log).Count);

        fake.SaveStatus = 200;
        game.Sender.ServerAnswered(); // the server answered a page or a rank: go now, not after the wait
        game.Until(() => game.Sender.Saves.Count == 0, "both runs sent");
        // The failed tries stand first in the fake's record, so skipping them leaves what went out
        // after it began to answer 200.
        var sent = fake.Saves.Skip(tries).ToArray();
        Assert.Equal(2, sent.Length);
        Assert.Contains("str=ANA,", sent[0]);
        Assert.Contains("str=BEA,", sent[1]);
        Assert.Equal(SaveSender.Outcome.Sent, game.Sender.OutcomeOf(first));
        // Five more seconds give a run that was wrongly left in the list time to go out again; the
        // count must stay at two more than before.
        game.Seconds(5f);
        Assert.Equal(tries + 2, fake.Saves.Count);
    }

    /// <summary>
    /// The wait is two seconds doubled for each failure after the first: 4 failures give 2 x 2 x 2
    /// x 2 = 16. A thousand doublings are beyond the range of a float, and the longest wait must
    /// still come out.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(4, 16f)]
    [InlineData(7, 120f)] // 128 s, held at the longest wait
    [InlineData(1000, 120f)]
    public void The_wait_before_a_retry_doubles_from_two_seconds_to_at_most_two_minutes(int failures, float seconds)
    {
        Assert.Equal(seconds, SaveSender.RetryDelay(failures));
    }

    [Fact]
    public void A_run_kept_in_an_earlier_session_goes_when_the_next_one_starts_and_one_turned_down_is_not_kept()
    {
        // The run is on disk before any game exists, and no test code hands it to the sender, so
        // only the start of the game can send it.
        new UnsentSaves(folder, log).Add(Run("ANA", 500));
        using var fake = new FakeLeaderboard();
        using (var game = new Game(folder, fake.Origin, fromTheStartMenu: true))
            game.Until(() => fake.Saves.Count == 1, "the earlier run to go as the game starts");
        Assert.Contains("str=ANA,", Assert.Single(fake.Saves));

        // A 400 is final where the 503 above was not: the outcome is Refused and the run leaves
        // the file instead of waiting for a retry.
        fake.SaveStatus = 400;
        using var next = new Game(folder, fake.Origin);
        long id = next.Sender.Keep(Run("BAD", 1));
        next.Until(() => next.Sender.OutcomeOf(id) == SaveSender.Outcome.Refused, "the refusal");
        Assert.Equal(0, new UnsentSaves(folder, log).Count);
    }
}

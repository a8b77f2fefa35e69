/*
 * Checks the daily run from its date arithmetic up to whole headless games. `DailyHost` starts the
 * day scene with a settable clock, and the tests then read the seed, board name, replay or ghost
 * from the runtime. Hosts within one test share a temporary folder, which is how a run finished in
 * one host becomes the ghost in the next. Ghost neutrality is shown by comparing a digest of the
 * game state after every tick.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Scenes;
using Slimeherd.Game.Tests.Replays;

namespace Slimeherd.Game.Tests.Daily;

/// <summary>The day's run: its seed and board from the UTC day, the same look for all, the day a run counts for, and the ghost that races it.</summary>
public sealed class DailyRunTests : IDisposable
{
    private static readonly DateOnly Day = new(2027, 1, 3);

    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-daily-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    // The seeds were worked out apart from the game (SHA-256 of the board name, first 8 bytes little-endian), so they hold on any machine and runtime.
    [InlineData(2027, 1, 3, "slimeherd-daily-20270103", 4720117605399987336UL)]
    [InlineData(2027, 1, 4, "slimeherd-daily-20270104", 6240255641152913359UL)]
    [InlineData(2026, 12, 31, "slimeherd-daily-20261231", 5953968980008141236UL)]
    public void A_day_has_one_board_and_one_seed(int year, int month, int date, string board, ulong seed)
    {
        var day = new DateOnly(year, month, date);
        Assert.Equal((board, seed), (DailyRun.BoardName(day), DailyRun.Seed(day)));
        // The name must also read back to the same day, so writing and parsing board names cannot
        // drift apart.
        Assert.True(DailyRun.TryReadDay(board, out var read));
        Assert.Equal(day, read);
    }

    /// <summary>
    /// Near misses: no date at all, seven digits, 30 February, dashes, and Arabic-Indic digits,
    /// which are Unicode digits but not ASCII ones.
    /// </summary>
    [Theory]
    [InlineData("slimeherd")]
    [InlineData("slimeherd-daily-")]
    [InlineData("slimeherd-daily-2027013")]
    [InlineData("slimeherd-daily-20270230")]
    [InlineData("slimeherd-daily-2027-1-3")]
    [InlineData("slimeherd-daily-٢٠٢٧٠١٠٣")]
    [InlineData("slimeherd-daily-YYYYMMDD")]
    public void A_name_that_is_no_day_board_has_no_day(string board) => Assert.False(DailyRun.TryReadDay(board, out _));

    [Fact]
    public void The_UTC_date_decides_the_day_whatever_the_time_zone()
    {
        Assert.Equal(Day, DailyRun.DayOf(new DateTimeOffset(2027, 1, 3, 23, 59, 59, TimeSpan.Zero)));
        // 20:00 at five hours behind UTC is 01:00 UTC on 4 January, so the day moves forward.
        Assert.Equal(Day.AddDays(1), DailyRun.DayOf(new DateTimeOffset(2027, 1, 3, 20, 0, 0, TimeSpan.FromHours(-5))));
        // 08:00 at ten hours ahead of UTC is 22:00 UTC on 2 January, so the day moves back.
        Assert.Equal(Day.AddDays(-1), DailyRun.DayOf(new DateTimeOffset(2027, 1, 3, 8, 0, 0, TimeSpan.FromHours(10))));
    }

    /// <summary>
    /// The clock is set before the scene loads, because the run takes its day when it starts. With
    /// `demo` false the pilot is left out and the scripted input alone drives the run.
    /// </summary>
    private HeadlessHost DailyHost(Func<DateOnly> today, SettingsStore? settings = null, bool demo = true)
    {
        var host = new HeadlessHost(seed: 3, settings: settings, dataFolder: folder);
        if (demo) host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input);
        DailyRun.UseClock(host.Runtime, today);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(DailyScene.Name);
        return host;
    }

    [Fact]
    public void The_day_run_plays_the_day_seed_in_the_first_look_on_the_day_board_whatever_the_game_seed_or_the_worn_look()
    {
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        // A worn look other than the day's, together with the host's own seed of 3, gives the run
        // something to ignore.
        settings.SetInt(FoodShop.EquippedKey, 5);
        using var host = DailyHost(() => Day, settings);
        host.Run(60);

        var flock = host.Runtime.Find<Flock>()!;
        Assert.Same(flock.Monsters[DailyRun.Look], flock.birdTemplate);
        Assert.Equal(DailyRun.Seed(Day), RunRecorder.Current(host.Runtime)!.Snapshot().Seed);
        Assert.All(host.Runtime.FindAll<ScoreManager>(includeInactive: true), client => Assert.Equal("slimeherd-daily-20270103", client.gameName));
    }

    [Fact]
    public void A_run_started_before_midnight_counts_for_its_day_and_the_next_attempt_plays_the_new_day()
    {
        // The lambda captures the variable and not its value, so assigning `today` later moves the
        // clock of the running host.
        var today = Day;
        using var host = DailyHost(() => today);
        host.Run(30);
        today = Day.AddDays(1);
        host.Run(30);
        Assert.Equal("slimeherd-daily-20270103", host.Runtime.Find<ScoreManager>()!.gameName);
        Assert.Equal(DailyRun.Seed(Day), RunRecorder.Current(host.Runtime)!.Snapshot().Seed);

        // Loading the scene again stands for the next attempt, which reads the clock anew.
        host.LoadScene(DailyScene.Name);
        host.Run(2);
        Assert.Equal("slimeherd-daily-20270104", host.Runtime.Find<ScoreManager>()!.gameName);
        Assert.Equal(DailyRun.Seed(Day.AddDays(1)), RunRecorder.Current(host.Runtime)!.Snapshot().Seed);
    }

    /// <summary>A run of the day whose pointer rests at one point: not what the demo pilot plays.</summary>
    private Replay StillGhost(int ticks)
    {
        using var host = DailyHost(() => Day, demo: false);
        host.Input.PointerPosition = new Vector2(300, 200);
        host.Run(ticks);
        return RunRecorder.Current(host.Runtime)!.Finish();
    }

    private List<ulong> PlayDemo(int ticks, Action<Runtime>? each = null)
    {
        using var host = DailyHost(() => Day);
        var digests = new List<ulong>();
        for (int i = 0; i < ticks; i++)
        {
            // The digest is taken after the step, so entry i describes the state once tick i has
            // been played.
            host.Step();
            digests.Add(RunDigest.Of(host.Runtime));
            each?.Invoke(host.Runtime);
        }
        return digests;
    }

    [Fact]
    public void The_ghost_races_beside_the_run_and_the_run_is_the_same_run_with_it_or_without_it()
    {
        var library = new ReplayLibrary(folder, new GameLog { EchoToConsole = false });
        var ghostRun = StillGhost(500);
        // Finishing the still run leaves a best attempt in the shared folder. Without this
        // deletion the run meant to have no ghost would race one.
        foreach (var file in Directory.GetFiles(library.Folder)) File.Delete(file);
        var without = PlayDemo(900);

        using (var keeper = new HeadlessHost(dataFolder: folder)) Assert.True(DailyGhosts.KeepPicked(keeper.Runtime, ghostRun, Day));
        int outlinesSeen = 0, ghostFrames = 0;
        var with = PlayDemo(900, runtime =>
        {
            var ghost = runtime.Find<DailyGhost>()!;
            // Overwritten every tick, so the last value remains, while the outline count keeps its
            // peak because outlines may be gone by the end.
            ghostFrames = ghost.Frames;
            outlinesSeen = Math.Max(outlinesSeen, ghost.OutlinesShown);
        });

        // -1 means that no tick differs between the two digest lists.
        Assert.Equal(-1, RecordedRun.FirstDifference(without, with));
        // The ghost's run lasts at most 500 ticks and the demo 900, so the ghost must stop at its
        // own length instead of counting on.
        Assert.Equal(ghostRun.Claim.Frames, ghostFrames);
        Assert.True(outlinesSeen >= 1, "the ghost's slimes were outlined");
    }

    [Fact]
    public void The_best_attempt_of_the_day_is_kept_for_the_ghost_and_a_worse_one_of_the_same_build_leaves_it()
    {
        var library = new ReplayLibrary(folder, new GameLog { EchoToConsole = false });
        using (var host = DailyHost(() => Day))
        {
            host.Run(900);
            // Finishing the run is what writes the best attempt read back below.
            RunRecorder.Current(host.Runtime)!.Finish();
        }
        var best = ReplayFile.Read(DailyGhosts.BestPath(library, Day)).Replay!;
        Assert.True(best.Claim.Score > 0);

        using (var host = DailyHost(() => Day))
        {
            // Only 100 ticks against 900, to end with a worse result. The ghost found here also
            // shows that the kept best is picked up by the next run.
            host.Run(100);
            Assert.NotNull(host.Runtime.Find<DailyGhost>());
            RunRecorder.Current(host.Runtime)!.Finish();
        }
        Assert.Equal(best.Claim, ReplayFile.Read(DailyGhosts.BestPath(library, Day)).Replay!.Claim);

        // A best of an earlier build cannot race any more: the next run of this build takes its place.
        File.WriteAllBytes(DailyGhosts.BestPath(library, Day), ReplayFile.Write(best with { Build = "00000000deadbeef", Claim = best.Claim with { Score = 999_999 } }));
        // The stored best now claims 999,999 points, so it is the differing build, not a higher
        // score, that lets this run replace it.
        using (var host = DailyHost(() => Day))
        {
            host.Run(900);
            RunRecorder.Current(host.Runtime)!.Finish();
        }
        Assert.Equal(BuildId.Current, ReplayFile.Read(DailyGhosts.BestPath(library, Day)).Replay!.Build);

        var off = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        // With this option at 1 the scene has no ghost, even though a best attempt of the current
        // build is there to race.
        GameOptions.Ghost.Set(off, 1);
        using var quiet = DailyHost(() => Day, off);
        Assert.Null(quiet.Runtime.Find<DailyGhost>());
    }
}

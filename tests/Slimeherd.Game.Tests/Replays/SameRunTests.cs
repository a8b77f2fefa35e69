using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Scenes;
using Slimeherd.Game.Tests.Online;

namespace Slimeherd.Game.Tests.Replays;

/// <summary>A run depends on its seed and its input records, and on nothing else: not the display, the screen effects, the window or the network.</summary>
public class SameRunTests
{
    private const int Ticks = 1200;

    /// <summary>
    /// Plays a replay as the window would at <paramref name="hz"/>: each drawn frame runs the ticks real time asks
    /// for, remembering the drawn state before the last, and then reads everything drawn between the ticks.
    /// </summary>
    private static List<ulong> PlayAtDisplayRate(Replay replay, int hz, int screenEffects)
    {
        var log = new GameLog { EchoToConsole = false };
        var cosmetic = SettingsStore.InMemory(log);
        ScreenEffectsOption.Set(cosmetic, screenEffects);
        using var runtime = ReplayRuntime.Create(replay, log, cosmetic);
        Assert.True(ReplayRuntime.Start(runtime, replay));
        var ticks = new TickAccumulator();
        var digests = new List<ulong>();
        var drawn = new List<Renderer>();
        while (digests.Count < replay.Claim.Frames)
        {
            int due = ticks.TicksFor(1.0 / hz);
            for (int i = 0; i < due && digests.Count < replay.Claim.Frames; i++)
            {
                if (i == due - 1) runtime.Render.Interpolation.Remember();
                runtime.Tick();
                digests.Add(RunDigest.Of(runtime));
            }
            runtime.Render.Interpolation.Fraction = (float)ticks.Fraction;
            ReadAsDrawn(runtime, drawn);
        }
        return digests;
    }

    private static void ReadAsDrawn(Runtime runtime, List<Renderer> drawn)
    {
        var between = runtime.Render.Interpolation;
        runtime.Render.CollectVisible(drawn);
        foreach (var renderer in drawn)
        {
            between.WorldOf(renderer);
            if (renderer is MeshRenderer { Mesh: { } mesh }) between.PointsOf(renderer, mesh.Vertices);
            if (renderer is LineRenderer line) between.PointsOf(renderer, line.Positions);
        }
        if (runtime.Render.MainCamera is { } camera) between.ViewOf(camera);
    }

    [Fact]
    public void One_recording_plays_the_same_run_tick_for_tick_at_every_display_rate_with_screen_effects_full_or_off()
    {
        var original = new List<ulong>();
        var replay = RecordedRun.Play(seed: 5, Ticks, afterTick: rt => original.Add(RunDigest.Of(rt)));
        // A run in which little happens would match too easily, so the recording must first prove
        // eventful.
        Assert.True(replay.Claim.Pickups > 2, "the run has pickups, boosts and shakes to tell runs apart");

        foreach (var (hz, effects) in new[] { (60, ScreenEffectsOption.Full), (144, ScreenEffectsOption.Full), (240, ScreenEffectsOption.Off), (144, ScreenEffectsOption.Off) })
        {
            var played = PlayAtDisplayRate(replay, hz, effects);
            // A negative result means that no tick differs.
            int parted = RecordedRun.FirstDifference(original, played);
            Assert.True(parted < 0, $"at {hz} Hz with screen effects {ScreenEffectsOption.Names[effects]} the run parted from the recording at tick {parted}");
        }
    }

    [Fact]
    public void A_demo_with_one_seed_plays_the_same_run_in_a_small_and_a_large_window()
    {
        var small = new List<ulong>();
        var large = new List<ulong>();
        var a = RecordedRun.Play(seed: 11, Ticks, width: 1280, height: 720, afterTick: rt => small.Add(RunDigest.Of(rt)));
        var b = RecordedRun.Play(seed: 11, Ticks, width: 1920, height: 1080, afterTick: rt => large.Add(RunDigest.Of(rt)));

        int parted = RecordedRun.FirstDifference(small, large);
        Assert.True(parted < 0, $"the runs at 1280x720 and 1920x1080 parted at tick {parted}");
        // The claims are compared as well as the digests, so the totals written into the two
        // replays must agree.
        Assert.Equal(a.Claim, b.Claim);
        Assert.True(a.Claim.Pickups > 2, "the demo played a run worth comparing");
    }

    [Fact]
    public void A_run_plays_the_same_whenever_the_leaderboard_answers_what_was_asked_during_it()
    {
        using var fake = new FakeLeaderboard
        {
            Hold = true,
            PageBody = "{\"scores\":[{\"name\":\"DEMO\",\"score\":\"36\",\"level\":3,\"position\":1,\"pid\":\"x\",\"locale\":\"fr\",\"verified\":true,\"id\":7}]}",
        };
        using var host = new HeadlessHost(seed: 11);
        LeaderboardAddress.UseForThisRun(host.Runtime, fake.Origin);
        host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(MainScene.Name);
        var recorder = RunRecorder.Current(host.Runtime)!;
        var live = new List<ulong>();
        void Tick()
        {
            host.Step();
            live.Add(RunDigest.Of(host.Runtime));
        }

        const int askedAt = 300;
        host.Run(askedAt);
        var client = host.Runtime.Find<ScoreManager>()!;
        var flock = host.Runtime.Find<Flock>()!;
        // The save, its replay, a page and the rank it asks for go out while the run plays on; their
        // answers come when real time lets them, at ticks no replay can know.
        client.SubmitScore("DEMO", flock.score, flock.eats);
        client.LoadLeaderBoards(0);
        for (int i = 0; i < 60; i++) Tick();
        fake.Hold = false;
        // Ticks are paced while the answers come, so that a slow machine still gets them before this run ends.
        RealTimeWait.Until(() =>
        {
            Thread.Sleep(15);
            Tick();
        }, () => host.Log.Contains("sent the replay of") && client.Rank == ScoreManager.RankState.Known, "the answers");
        Assert.False(flock.dead, "the answers came while the run was under way");
        // Whether the run lasts these ticks or ends in them, it must go on as its replay does.
        for (int i = 0; i < 300; i++) Tick();

        var replayed = RecordedRun.Digests(recorder.Finish());
        int parted = RecordedRun.FirstDifference(live, replayed.Skip(askedAt).ToList());
        Assert.True(parted < 0, $"the run parted from its replay {parted} ticks after the leaderboard was asked");
    }
}

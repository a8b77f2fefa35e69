using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Replays;

/// <summary>Runs that follow one another in one process ("Play again"), each verified as a fresh process would.</summary>
public class BackToBackRunsTests
{
    /// <summary>The demo pilot while it plays, the script's hands once told to stop.</summary>
    private sealed class Hands(HeadlessHost host) : IInputSource
    {
        private readonly DemoPilot pilot = new(host.Runtime, host.Input) { PlaysAgain = true };

        public bool Piloting { get; set; } = true;

        public void Poll(InputState state, ScreenInfo screen)
        {
            if (Piloting) pilot.Poll(state, screen);
            else host.Input.Poll(state, screen);
        }
    }

    /// <summary>A run under way with the state after each of its ticks.</summary>
    private sealed record TracedRun(RunRecorder Recorder, List<ulong> Trace);

    private static HeadlessHost DemoHost(ulong seed, out Hands hands)
    {
        var host = new HeadlessHost(seed);
        hands = new Hands(host);
        host.Runtime.InputSource = hands;
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(MainScene.Name);
        return host;
    }

    /// <summary>One tick, noting the run's state once its recording has a tick.</summary>
    private static void Step(HeadlessHost host, List<TracedRun> runs)
    {
        host.Step();
        if (RunRecorder.Current(host.Runtime) is not { } current) return;
        if (runs.Count == 0 || runs[^1].Recorder != current) runs.Add(new TracedRun(current, new List<ulong>()));
        if (current.Frames > 0) runs[^1].Trace.Add(RunDigest.Of(host.Runtime));
    }

    private static void AssertVerifiesAsPlayed(TracedRun run, string which)
    {
        var replay = run.Recorder.Finish();
        var outcome = ReplayVerifier.Verify(ReplayFile.Write(replay));
        // The live trace misses the last tick, in which the run's scene went and the next run's came.
        int parted = RecordedRun.FirstDifference(run.Trace, RecordedRun.Digests(replay).Take(run.Trace.Count).ToList());
        Assert.True(outcome.IsOk && parted < 0,
            $"{which} (seed {replay.Seed}, claims {replay.Claim.Score}): {outcome.Problem}; parted from the live run at tick {parted}");
    }

    [Fact]
    public void A_click_while_the_shutters_open_on_a_run_after_play_again_reaches_the_run_as_in_its_replay()
    {
        using var host = DemoHost(seed: 5, out var hands);
        var runs = new List<TracedRun>();
        for (int i = 0; i < 60 * 60 && runs.Count < 2; i++) Step(host, runs);
        Assert.True(runs.Count == 2, "the demo did not press \"Play again\" within a minute");
        Assert.True(SceneChanger.Instance!.IsChanging, "the second run should start behind the shutters");

        hands.Piloting = false;
        host.Input.PointerPosition = new System.Numerics.Vector2(640f, 360f);
        Step(host, runs);
        host.Input.Click();
        Step(host, runs);
        Step(host, runs);
        Assert.True(SceneChanger.Instance!.IsChanging, "the click should come while the shutters are still over the run");
        Assert.True(host.Runtime.FindAll<Poop>().Any(), "the click behind the opening shutters should have made the group boost");
        for (int i = 0; i < 120; i++) Step(host, runs);

        AssertVerifiesAsPlayed(runs[1], "the run after \"Play again\"");
    }

    [Fact]
    public void Every_run_of_a_long_demo_verifies_with_the_score_it_reached_live()
    {
        // Seed 5's sixth run boosted in its first ticks, behind the shutters, and once verified as score 1 for a claim of 784.
        using var host = DemoHost(seed: 5, out _);
        var runs = new List<TracedRun>();
        for (int i = 0; i < 60 * 60 * 3 && runs.Count < 8; i++) Step(host, runs);
        Assert.True(runs.Count == 8, $"the demo played {runs.Count} runs in three minutes, fewer than 8");
        for (int i = 0; i < runs.Count - 1; i++) AssertVerifiesAsPlayed(runs[i], $"run {i + 1}");
    }
}

/*
 * Checks that a recorded run, written out and verified, reaches its claim and passes through the
 * same states tick by tick. Step adds a digest to the trace after a recorded tick, and
 * AssertPlaysTheSame compares the trace with digests from a fresh runtime, so a test that ends
 * there must drive its run through Step or the helpers built on it. Hands switches between the
 * pilot and scripted input within a run. Two tests do without the trace: one watches a held pad
 * button in a run's first tick, the other checks which replays are kept on disk.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Replays;

public class RecordingTests
{
    /// <summary>A player's hands: the demo pilot while it plays, a script of clicks and pointing otherwise.</summary>
    private sealed class Hands(HeadlessHost host) : IInputSource
    {
        private readonly DemoPilot pilot = new(host.Runtime, host.Input);

        /// <summary>
        /// Starts false, so the script can click through the menus before the pilot takes over in
        /// the arena.
        /// </summary>
        public bool Piloting { get; set; }

        public void Poll(InputState state, ScreenInfo screen)
        {
            if (Piloting) pilot.Poll(state, screen);
            else host.Input.Poll(state, screen);
        }
    }

    /// <summary>The run's state after each of its ticks, once a run is being recorded.</summary>
    private readonly List<ulong> trace = new();

    private void Step(HeadlessHost host)
    {
        host.Step();
        // A digest taken before the recorder has its first frame would have no tick in the replay
        // to match, and would shift all later ones by one place.
        if (RunRecorder.Current(host.Runtime) is { Frames: > 0 }) trace.Add(RunDigest.Of(host.Runtime));
    }

    private void Run(HeadlessHost host, int ticks)
    {
        for (int i = 0; i < ticks; i++) Step(host);
    }

    /// <summary>
    /// Steps before it asks, so at least one tick runs even if the condition already holds. Returns
    /// the number of ticks taken, counted from 1.
    /// </summary>
    private int StepUntil(HeadlessHost host, Func<bool> done, int limit, string what)
    {
        for (int i = 1; i <= limit; i++)
        {
            Step(host);
            if (done()) return i;
        }
        throw new TimeoutException($"{what} did not happen within {limit} ticks");
    }

    private void Click(HeadlessHost host, string buttonName)
    {
        // Single throws unless exactly one active button has the name, so a missing or doubled
        // button fails here.
        var button = host.Runtime.FindAll<UIButton>().Single(b => b.Object.Name == buttonName && b.Object.ActiveInHierarchy);
        Assert.True(UILayout.TryGetScreenRect(button.Object, out var rect, out _));
        host.Input.PointerPosition = rect.Center;
        // The pointer gets a tick of its own on the button before the press, so a click costs two
        // ticks, both traced if a run is being recorded.
        Step(host);
        host.Input.Click();
        Step(host);
    }

    /// <summary>The replay reaches its claim, and passes through the very states the recorded run did.</summary>
    private void AssertPlaysTheSame(Replay replay)
    {
        var outcome = ReplayVerifier.Verify(ReplayFile.Write(replay));
        Assert.True(outcome.IsOk, outcome.Problem);
        // A difference in length counts too: 200 traced states against 199 replayed ones part at
        // tick 199, even if the shared ones agree.
        int parted = RecordedRun.FirstDifference(trace, RecordedRun.Digests(replay));
        Assert.True(parted < 0, $"the replay parted from the recorded run at tick {parted}");
    }

    /// <summary>Points between the group and the nearest monster (each steers to the pointer) until the group is gone and the run is over.</summary>
    private void FeedTheMonster(HeadlessHost host, Hands hands, Flock flock)
    {
        hands.Piloting = false;
        // The condition also does the steering: it runs after each tick, so the pointer it sets
        // takes effect in the next one.
        StepUntil(host, () =>
        {
            var middle = flock.birds.Count > 0 ? flock.birds[0].Transform.Position : flock.Transform.Position;
            // With no active monster MinBy gives null and the next line throws, so callers first
            // play until one is awake.
            var monster = host.Runtime.FindAll<Slime>().Where(s => s.Object.ActiveInHierarchy).MinBy(s => Vector3.Distance(s.Middle, middle))!;
            var meet = (middle + monster.Middle) / 2f;
            // Keeps the target within 17 units across and 8 up or down: a group at x = 16 and a
            // monster at x = 20 meet at 18, which becomes 17.
            var at = host.Runtime.Render.MainCamera!.WorldToScreenPoint(new Vector3(Math.Clamp(meet.X, -17f, 17f), Math.Clamp(meet.Y, -8f, 8f), 0f));
            host.Input.PointerPosition = new Vector2(at.X, at.Y);
            return flock.dead;
        }, 60 * 60, "the run's end");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a pad known to the menus, its A held down from the menu into the run
    public void A_run_reached_through_the_menus_with_a_continue_is_recorded_whole_and_plays_again_the_same(bool withPad)
    {
        using var host = new HeadlessHost(seed: 31);
        var hands = new Hands(host);
        host.Runtime.InputSource = hands;
        SlimeherdGame.Register(host.Runtime);
        if (withPad) host.Input.SetPad(0, "Microsoft X-Box 360 pad");
        host.LoadScene(SlimeherdGame.FirstScene);
        StepUntil(host, () => host.Runtime.FindAll<UIButton>().Any(b => b.Object.Name == "Play" && b.Object.ActiveInHierarchy), 1200, "the start menu");
        Run(host, 120);
        Click(host, "Play");
        if (withPad) host.Input.SetPadButton(0, StandardPad.A, true);
        // While there is no scene changer the comparison is null == false, which is false, so the
        // wait goes on.
        StepUntil(host, () => host.Runtime.Find<Flock>() != null && SceneChanger.Instance?.IsChanging == false, 600, "the arena");
        var flock = host.Runtime.Find<Flock>()!;
        // Taken once and kept to the end: the continue belongs to the same run, so this one
        // recorder must cover both halves.
        var recorder = RunRecorder.Current(host.Runtime)!;
        Run(host, 30);
        host.Input.SetPadButton(0, StandardPad.A, false);

        hands.Piloting = true;
        StepUntil(host, () => flock.score > 10, 60 * 60, "a score past 10, which wakes the monster");
        FeedTheMonster(host, hands, flock);
        StepUntil(host, () => flock.GameOverPanel!.ActiveSelf, 300, "the result panel");
        Run(host, 30);
        // FeedTheMonster left the pilot off, so this scripted click gets through.
        Click(host, "Continue");
        StepUntil(host, () => !flock.dead, 60 * 10, "the continue after the video");
        hands.Piloting = true;
        Run(host, 300);
        FeedTheMonster(host, hands, flock);
        Run(host, 90);
        var replay = recorder.Finish();

        Assert.Equal(1, replay.Claim.Continues);
        // The flock found at the start is still the live one after the continue, so its totals can
        // be held against the claim.
        Assert.Equal((flock.score, flock.eats), (replay.Claim.Score, replay.Claim.Pickups));
        AssertPlaysTheSame(replay);
    }

    [Fact]
    public void A_run_where_a_pad_is_plugged_in_plays_again_the_same_whatever_the_menus_knew_of_pads()
    {
        using var host = new HeadlessHost(seed: 32);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(StartScene.Name);
        host.Run(60);
        _ = InputMagic.Instance; // the menus have met the input service, with no pad about
        host.LoadScene(MainScene.Name);
        var recorder = RunRecorder.Current(host.Runtime)!;
        // Ticks without a pad come first, so that plugging it in falls inside the recording.
        Run(host, 50);
        host.Input.SetPad(0, "Microsoft X-Box 360 pad");
        host.Input.SetPadAxis(0, StandardPad.LeftX, 1f);
        host.Input.SetPadButton(0, StandardPad.A, true);
        Run(host, 40);
        host.Input.SetPadButton(0, StandardPad.A, false);
        host.Input.SetPadAxis(0, StandardPad.LeftX, -0.6f);
        Run(host, 60);

        AssertPlaysTheSame(recorder.Finish());
    }

    [Fact]
    public void A_pad_button_held_as_a_run_begins_is_no_press_in_its_first_tick()
    {
        // As a replay starts: no tick before the run's first one.
        using var host = new HeadlessHost();
        // Begins the run directly, with no scene loaded and no step before it, so the step below
        // is the very first tick.
        host.Runtime.BeginRun(3);
        var seen = host.Runtime.CreateObject("Pad Watch").AddComponent<PadWatch>();
        host.Step(input => { input.SetPad(0, "Microsoft X-Box 360 pad"); input.SetPadButton(0, StandardPad.A, true); });
        Assert.Equal((true, false), (seen.held, seen.down)); // a run in play had the menu's tick before it, a replay has none: neither sees a press
    }

    private sealed class PadWatch : Behaviour
    {
        public bool held;
        public bool down;

        public override void Update()
        {
            held = Input.GetPadButton(0, StandardPad.A);
            down = Input.GetPadButtonDown(0, StandardPad.A);
        }
    }

    [Fact]
    public void A_run_ends_with_its_scene_and_its_replay_is_kept_with_the_best_one()
    {
        string folder = Directory.CreateTempSubdirectory("slimeherd-replays-").FullName;
        try
        {
            var log = new GameLog { EchoToConsole = false };
            using var runtime = new Runtime(new RuntimeOptions { Seed = 8, Log = log, DataFolder = folder, InputSource = new ScriptedInput(1280, 720) });
            // The pilot needs an existing runtime, so the runtime is built with a plain scripted
            // input and handed the pilot afterwards.
            var pilot = new DemoPilot(runtime, new ScriptedInput(1280, 720));
            runtime.InputSource = pilot;
            SlimeherdGame.Register(runtime);
            runtime.Scenes.LoadNow(MainScene.Name);
            for (int i = 0; i < 600; i++) runtime.Tick();
            // Read before the next load, which takes the flock away with its scene.
            var score = runtime.Find<Flock>()!.score;
            runtime.Scenes.LoadNow(StartScene.Name); // the run's scene goes: its run has ended

            var library = new ReplayLibrary(folder, log);
            var kept = Assert.Single(library.LastReplays());
            Assert.Equal((score, 600), (kept.Claim.Score, kept.Claim.Frames));
            // With a single run played, the last replay and the best one must carry the same
            // claim.
            Assert.Equal(kept.Claim, library.Best()!.Claim);
            Assert.Empty(Directory.GetFiles(library.Folder, "*.tmp"));
        }
        finally
        {
            // The runtime is disposed on leaving the try block, before its data folder is deleted
            // here.
            Directory.Delete(folder, recursive: true);
        }
    }
}

/*
 * Checks that the seed and the input decide a run. Play builds a fresh headless game, steps it for
 * a fixed number of frames and returns one text digest per frame, which the tests compare. The
 * replay test lets a pilot play while an InputRecorder listens, then feeds the recorded frames
 * into a second game with the same seed.
 */
using System.Numerics;
using System.Text;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Run;

public class DeterminismTests
{
    private const int Frames = 600;

    /// <summary>Runs the arena from a seed with the given input, returning a digest of the state after every frame.</summary>
    private static List<string> Play(ulong seed, IInputSource input, Action<Runtime>? everyFrame = null, List<InputRecorder>? recorders = null)
    {
        using var host = new HeadlessHost(seed);
        host.Runtime.InputSource = input;
        // The recorder is attached before the scene loads, so that the first frame is recorded as
        // well.
        recorders?.Add(new InputRecorder(host.Runtime));
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(MainScene.Name);
        var states = new List<string>();
        for (int i = 0; i < Frames; i++)
        {
            // The callback runs before the step, and LazyPilot relies on that: it hands over the
            // runtime before the first poll.
            everyFrame?.Invoke(host.Runtime);
            host.Step();
            states.Add(Digest(host.Runtime));
        }
        return states;
    }

    private static string Digest(Runtime runtime)
    {
        var flock = runtime.Find<Flock>()!;
        var sb = new StringBuilder();
        // Bird ids are part of the digest, so a run with the same seed must give its slimes the
        // same ids too.
        sb.Append(flock.Transform.Position).Append(flock.pickup!.Position).Append(flock.score).Append(';');
        foreach (var bird in flock.birds)
            sb.Append(bird.id).Append(bird.Transform.Position).Append(bird.body!.Velocity).Append(bird.Transform.Angle);
        return sb.ToString();
    }

    [Fact]
    public void A_recorded_run_replays_frame_for_frame()
    {
        // A pilot plays the arena; its input is recorded, then replayed into a fresh game with the same seed.
        Runtime? live = null;
        var recorders = new List<InputRecorder>();
        var original = Play(99, new LazyPilot(() => live!), rt =>
        {
            live = rt;
            var flock = rt.Find<Flock>();
            // Extra slimes make the run busier. The replay has to add them on the same frames,
            // because they are not part of the recorded input and their places are drawn at
            // random.
            if (flock != null && flock.birds.Count < 12 && rt.Clock.FrameCount % 40 == 5) flock.AddBird(flock.GetPointInLevel());
        }, recorders);
        var replayed = Play(99, new InputReplay(recorders[0].Frames), rt =>
        {
            var flock = rt.Find<Flock>();
            if (flock != null && flock.birds.Count < 12 && rt.Clock.FrameCount % 40 == 5) flock.AddBird(flock.GetPointInLevel());
        });
        Assert.Equal(Frames, replayed.Count);
        for (int i = 0; i < Frames; i++)
            Assert.True(original[i] == replayed[i], $"the replay parted from the recording at frame {i}");
        // Guards against a run that stands still, which would match its replay trivially.
        Assert.NotEqual(original[0], original[^1]);
    }

    [Fact]
    public void Another_seed_gives_another_run()
    {
        var input = new ScriptedInput { PointerPosition = new Vector2(900, 500) };
        var a = Play(1, input);
        // The pointer rests at the same point in both runs, so only the seed can make them differ.
        var b = Play(2, new ScriptedInput { PointerPosition = new Vector2(900, 500) });
        Assert.NotEqual(a[^1], b[^1]);
    }

    /// <summary>The demo pilot, made once the runtime it plays exists.</summary>
    private sealed class LazyPilot(Func<Runtime> runtime) : IInputSource
    {
        private DemoPilot? pilot;

        public void Poll(InputState state, ScreenInfo screen)
        {
            // Play creates the runtime itself, after this source has been passed in, so the pilot
            // can be made only at the first poll.
            pilot ??= new DemoPilot(runtime(), new ScriptedInput());
            pilot.Poll(state, screen);
        }
    }
}

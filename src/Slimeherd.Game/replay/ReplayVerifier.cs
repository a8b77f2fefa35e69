using Slimeherd.Engine.Core;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game;

/// <summary>
/// Plays a replay's run again headless, as fast as the machine goes, with the replay's records as the only
/// input, and compares what the run reaches (score, pickups, frames, continues) with what the replay claims.
/// </summary>
public static class ReplayVerifier
{
    public static readonly string[] RunScenes = { MainScene.Name, CaveScene.Name, DailyScene.Name };

    public static VerifyOutcome Verify(byte[] file)
    {
        var (replay, problem) = ReplayFile.Read(file);
        return replay == null ? VerifyOutcome.Invalid(problem!) : Verify(replay);
    }

    public static VerifyOutcome Verify(Replay replay, GameLog? log = null)
    {
        if (replay.Build != BuildId.Current)
            return VerifyOutcome.Invalid($"the replay was made by build {replay.Build}; this is build {BuildId.Current}");
        if (!RunScenes.Contains(replay.Scene)) return VerifyOutcome.Invalid($"'{replay.Scene}' is not a scene with a run");
        log ??= new GameLog { EchoToConsole = false };
        // One thread: a verifier runs beside a server under a processor-time limit, and the runs it checks are
        // rarely large enough for the steering to gain from more.
        using var runtime = ReplayRuntime.Create(replay, log, simulationThreads: 1);
        if (!ReplayRuntime.Start(runtime, replay) || RunRecorder.Current(runtime) is not { } recorder)
            return VerifyOutcome.Invalid($"the run in '{replay.Scene}' could not be started");
        for (int tick = 0; tick < replay.Claim.Frames && recorder.Finished == null; tick++) runtime.Tick();
        var reached = recorder.Finish().Claim;
        var result = reached == replay.Claim ? VerifyResult.Ok : VerifyResult.Mismatch;
        return new VerifyOutcome(result, reached, result == VerifyResult.Ok ? null : $"the replay claims {Describe(replay.Claim)}; played again it reaches {Describe(reached)}");
    }

    private static string Describe(ReplayClaim c) => $"score {c.Score}, {c.Pickups} pickups, {c.Frames} frames, {c.Continues} continues";
}

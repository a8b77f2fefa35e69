using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Replays;

public class VerifierTests
{
    [Theory]
    [InlineData(MainScene.Name, 5UL)]
    [InlineData(CaveScene.Name, 3UL)]
    public void A_recorded_run_played_again_reaches_what_it_claims(string scene, ulong seed)
    {
        var replay = RecordedRun.Play(seed, 1500, scene);
        Assert.Equal(1500, replay.Claim.Frames);
        Assert.True(replay.Claim.Pickups > 0, "the pilot eats something in 25 s");

        var outcome = ReplayVerifier.Verify(ReplayFile.Write(replay));

        Assert.True(outcome.IsOk, outcome.Problem);
        Assert.Equal(replay.Claim, outcome.Reached);
    }
}

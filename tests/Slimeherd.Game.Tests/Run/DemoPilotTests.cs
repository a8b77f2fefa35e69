/*
 * Lets DemoPilot play the main scene unattended until two runs have ended or two minutes of ticks
 * have passed, then checks the logged end line and that no player name was stored.
 */
using Slimeherd.Engine.Hosting;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Run;

public class DemoPilotTests
{
    [Fact]
    public void The_unattended_demo_plays_runs_back_to_back_with_only_the_pointer_and_logs_each_end()
    {
        using var host = new HeadlessHost(seed: 5);
        SlimeherdGame.Register(host.Runtime);
        host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input) { PlaysAgain = true };
        host.LoadScene(MainScene.Name);
        // Counted again from the log before each tick, so the loop stops as soon as the second run
        // ends.
        int Ends() => host.Log.Recent.Count(e => e.Message.StartsWith("run ended: score=", StringComparison.Ordinal));
        for (int tick = 0; tick < 60 * 120 && Ends() < 2; tick++) host.Step();
        Assert.True(Ends() >= 2, $"{Ends()} run ends in two minutes of demo");
        var line = host.Log.Recent.First(e => e.Message.StartsWith("run ended:", StringComparison.Ordinal)).Message;
        Assert.Matches(@"^run ended: score=\d+ pickups=\d+ slimes_max=\d+ monsters=\d+$", line);
        Assert.False(host.Runtime.Settings.HasKey(NameInput.PlayerNameKey), "the demo enters no name");
    }
}

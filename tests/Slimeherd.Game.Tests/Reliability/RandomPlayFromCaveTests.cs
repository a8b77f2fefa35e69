/*
 * Runs the inherited random play from the cave scene, with a fixed seed of 303.
 */
using Xunit.Abstractions;

namespace Slimeherd.Game.Tests.Reliability;

public sealed class RandomPlayFromCaveTests(ITestOutputHelper output) : RandomPlayTest(output)
{
    [Fact]
    public void Random_play_from_the_cave_logs_no_error_and_leaks_nothing() => PlayFrom(Scenes.CaveScene.Name, seed: 303);
}

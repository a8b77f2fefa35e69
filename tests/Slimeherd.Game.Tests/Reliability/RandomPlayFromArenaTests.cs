/*
 * Runs the inherited random play from the arena scene, with a fixed seed of 202.
 */
using Xunit.Abstractions;

namespace Slimeherd.Game.Tests.Reliability;

public sealed class RandomPlayFromArenaTests(ITestOutputHelper output) : RandomPlayTest(output)
{
    [Fact]
    public void Random_play_from_the_arena_logs_no_error_and_leaks_nothing() => PlayFrom(Scenes.MainScene.Name, seed: 202);
}

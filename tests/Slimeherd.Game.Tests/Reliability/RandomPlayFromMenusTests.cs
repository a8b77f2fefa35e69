/*
 * Plays one share of the soak time at random from the start menu with seed 101.
 */
using Xunit.Abstractions;

namespace Slimeherd.Game.Tests.Reliability;

public sealed class RandomPlayFromMenusTests(ITestOutputHelper output) : RandomPlayTest(output)
{
    [Fact]
    public void Random_play_from_the_start_menu_logs_no_error_and_leaks_nothing() => PlayFrom(Scenes.StartScene.Name, seed: 101);
}

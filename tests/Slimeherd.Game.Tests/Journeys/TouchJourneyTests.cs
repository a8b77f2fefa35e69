using Slimeherd.Game.Tests.Online;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>The whole game walked by a player with only a finger on a touch screen, with the leaderboard up and down.</summary>
public sealed class TouchJourneyTests(OnlineServer server) : IClassFixture<OnlineServer>
{
    private static JourneyPlayer Player(JourneyWalker walker) => new PointerPlayer(walker, touch: true);

    [Fact]
    public void Every_screen_is_reached_with_the_leaderboard_up()
    {
        using var walker = new JourneyWalker(Player, server.Origin, Journey.SeededGems);
        Journey.Walk(walker, serverUp: true);
    }

    [Fact]
    public void Every_screen_is_reached_with_a_leaderboard_that_never_answers()
    {
        using var down = new FakeLeaderboard { Stall = true };
        using var walker = new JourneyWalker(Player, down.Origin, Journey.SeededGems);
        Journey.Walk(walker, serverUp: false);
    }
}

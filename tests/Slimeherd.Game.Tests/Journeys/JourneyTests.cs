using Slimeherd.Game.Tests.Online;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>
/// The whole game walked by one kind of player, with the leaderboard up and with one that never answers.
/// Each kind is a class of its own, so the kinds walk in parallel.
/// </summary>
public abstract class JourneyTests(OnlineServer server)
{
    protected abstract JourneyPlayer Player(JourneyWalker walker);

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

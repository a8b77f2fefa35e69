using Slimeherd.Game.Tests.Online;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>A player with only a finger on a touch screen, who skips the name.</summary>
public sealed class TouchJourneyTests(OnlineServer server) : JourneyTests(server), IClassFixture<OnlineServer>
{
    protected override JourneyPlayer Player(JourneyWalker walker) => new PointerPlayer(walker, touch: true);
}

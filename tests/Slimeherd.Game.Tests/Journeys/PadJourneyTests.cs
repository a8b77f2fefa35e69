using Slimeherd.Game.Tests.Online;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>A player with only a pad.</summary>
public sealed class PadJourneyTests(OnlineServer server) : JourneyTests(server), IClassFixture<OnlineServer>
{
    protected override JourneyPlayer Player(JourneyWalker walker) => new PadPlayer(walker);
}

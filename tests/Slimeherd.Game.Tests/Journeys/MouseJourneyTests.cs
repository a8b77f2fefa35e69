/*
 * Runs the inherited journeys with a PointerPlayer whose touch is false, so taps hover before they
 * press.
 */
using Slimeherd.Game.Tests.Online;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>A player with only a mouse.</summary>
public sealed class MouseJourneyTests(OnlineServer server) : JourneyTests(server), IClassFixture<OnlineServer>
{
    protected override JourneyPlayer Player(JourneyWalker walker) => new PointerPlayer(walker, touch: false);
}

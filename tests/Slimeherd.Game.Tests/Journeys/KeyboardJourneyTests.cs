/*
 * Runs both inherited journeys with a KeyboardPlayer, against an OnlineServer that xUnit shares
 * between this class's tests.
 */
using Slimeherd.Game.Tests.Online;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>A player with only a keyboard.</summary>
public sealed class KeyboardJourneyTests(OnlineServer server) : JourneyTests(server), IClassFixture<OnlineServer>
{
    protected override JourneyPlayer Player(JourneyWalker walker) => new KeyboardPlayer(walker);
}

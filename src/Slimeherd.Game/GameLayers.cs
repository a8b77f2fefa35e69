using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>The object layers of the game's scenes.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Wall = 8;
    public const int Bird = 9;
    public const int Pickup = 10;
    public const int Monster = 11;
    public const int Poop = 12;
    public const int Critter = 13;

    /// <summary>Rocks and bumpers inside the arena: solid, but not part of the outer walls that the inside test counts.</summary>
    public const int Obstacle = 14;

    /// <summary>
    /// A monster's body area: found by overlap tests (free points keep clear of monsters) but touching nothing,
    /// so the library keeps no sensor contacts for it with every slime and node it covers.
    /// </summary>
    public const int MonsterArea = 15;

    /// <summary>Turns off every contact of the monster-area layer.</summary>
    public static void IsolateMonsterArea(Runtime runtime)
    {
        for (int layer = 0; layer < 32; layer++) runtime.Physics.SetLayerCollision(MonsterArea, layer, false);
    }
}

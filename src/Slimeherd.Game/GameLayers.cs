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
}

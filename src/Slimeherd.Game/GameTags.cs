namespace Slimeherd.Game;

/// <summary>Tags carried by objects of the scenes and tested by the game's code.</summary>
public static class GameTags
{
    public const string Pickup = "Pickup";
    public const string SlimeLink = "SlimeLink";
    public const string Bird = "Bird";
    public const string Poop = "Poop";
}

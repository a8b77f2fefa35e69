namespace Slimeherd.Game.Content;

/// <summary>The marking on a look's body.</summary>
public enum LookPattern
{
    Plain,
    Spots,
    Stripes,
    Checks,
    Belly,
    TwoTone,
    Freckles,
    Rings,
    Zigzag,
}

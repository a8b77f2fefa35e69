namespace Slimeherd.Game.Content;

/// <summary>How a look's eyes are drawn.</summary>
public enum LookEyes
{
    Round,
    Big,
    Sleepy,
    Happy,
    Cyclops,
    Triple,
    Angry,
    Lashes,
    Shades,
    Dots,
    Wink,
}

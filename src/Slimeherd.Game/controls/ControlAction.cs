namespace Slimeherd.Game;

/// <summary>What a key or a pad button does in the game; <see cref="ControlTable"/> says which ones by default.</summary>
public enum ControlAction
{
    Boost,
    SteerUp,
    SteerDown,
    SteerLeft,
    SteerRight,
    Pause,
    NewCave,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    Confirm,
    BoardTab,
    Back,
    Options,
    Fullscreen,
}

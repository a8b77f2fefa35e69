namespace Slimeherd.Game;

/// <summary>Who a press of Escape belongs to in a frame, in order of precedence.</summary>
public enum EscapeOwner
{
    /// <summary>An open options panel: Escape closes it.</summary>
    OptionsPanel,
    /// <summary>A paused arena: Escape resumes.</summary>
    PauseMenu,
    /// <summary>A finished run whose buttons are up: Escape returns to the menu.</summary>
    RunEnd,
    /// <summary>Nothing else: holding Escape leaves for the menu.</summary>
    HoldToQuit,
}

namespace Slimeherd.Game;

/// <summary>The player's comfort and access choices kept in the settings, as the options panel offers them.</summary>
public static class GameOptions
{
    /// <summary>How strongly shakes and flashes reach the screen (<see cref="ScreenEffectsOption"/> tells what each does).</summary>
    public static readonly StoredChoice ScreenEffects = new("ScreenEffects", "Screen effects", new[] { "full", "reduced", "off" });

    /// <summary>The arena's palette, shifted for a colour vision where shapes alone are not enough (<see cref="Content.ArenaPalette"/>).</summary>
    public static readonly StoredChoice Colours = new("Colours", "Colours", new[] { "standard", "protanopia", "deuteranopia", "tritanopia" });

    /// <summary>The size of menus, panels and the HUD, in percent of their designed size (see <see cref="UiScaleOption"/>).</summary>
    public static readonly StoredNumber UiScale = new("UiScale", "UI scale", 75, 200, 100, 25, "%");

    /// <summary>What happens when another window takes the focus (<see cref="FocusLoss"/> tells what each does).</summary>
    public static readonly StoredChoice FocusLoss = new("FocusLoss", "When the window loses focus", new[] { "pause", "pause and mute", "keep playing" });

    /// <summary>The pad pointer's top speed, in percent of <see cref="PadPointer.PointerSpeed"/>.</summary>
    public static readonly StoredNumber PadPointerSpeed = new("PadPointerSpeed", "Pad pointer speed", 25, 300, 100, 5, "%");

    /// <summary>How far the stick must be pushed before it counts, in percent of a full push.</summary>
    public static readonly StoredNumber PadDeadZone = new("PadDeadZone", "Pad dead zone", 5, 50, (int)(PadPointer.DeadZone * 100), 5, "%");

    /// <summary>Whether the day's run shows the ghost of the day's best attempt beside the player's group.</summary>
    public static readonly StoredChoice Ghost = new("Ghost", "Ghost", new[] { "on", "off" });

    public const int GhostOn = 0;

    /// <summary>Which actions the options' key page shows: the keys heard while playing, in menus, everywhere, or the pad's buttons.</summary>
    public static readonly StoredChoice KeysPage = new("KeysPage", "Show", new[] { "keys: playing", "keys: menus", "keys: anywhere", "pad buttons" });

    public const int KeysPagePad = 3;

    public const int FocusLossPause = 0;
    public const int FocusLossPauseAndMute = 1;
    public const int FocusLossKeepPlaying = 2;
}

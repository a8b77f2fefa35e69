using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// The player's choice of how strongly shakes and flashes reach the screen: full (as designed),
/// reduced, or off. Stored in the settings under "ScreenEffects".
/// </summary>
public static class ScreenEffectsOption
{
    public const string Key = "ScreenEffects";
    public const int Full = 0;
    public const int Reduced = 1;
    public const int Off = 2;

    public static IReadOnlyList<string> Names => GameOptions.ScreenEffects.Names;

    public static int Get(SettingsStore settings) => GameOptions.ScreenEffects.Get(settings);

    public static void Set(SettingsStore settings, int value) => GameOptions.ScreenEffects.Set(settings, value);

    /// <summary>How much of a shake or flash reaches the screen.</summary>
    public static float Factor(SettingsStore settings) => Get(settings) switch
    {
        Reduced => 0.35f,
        Off => 0f,
        _ => 1f,
    };
}

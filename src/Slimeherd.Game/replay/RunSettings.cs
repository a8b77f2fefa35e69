using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// The stored settings that change what happens in a run: the worn look (its slimes' size and shape), the
/// leaderboard name (the result panel offers it), whether losing the focus pauses, the pad pointer's
/// speed and dead zone (the pad moves the pointer after its input is recorded), the UI scale (where the
/// buttons a run clicks are, the continue's among them), and the player's keys and pad buttons (a boost is
/// the key bound to it). Everything else stored only
/// changes how the game looks or sounds, or is the player's own (the device, the address of the server).
/// </summary>
public static class RunSettings
{
    public static readonly string[] NumberKeys =
    {
        FoodShop.EquippedKey, GameOptions.FocusLoss.Key, GameOptions.PadPointerSpeed.Key, GameOptions.PadDeadZone.Key,
        GameOptions.UiScale.Key,
    };

    public static readonly string[] TextKeys = { ScoreManager.PlayerNameKey, Controls.KeysSetting, Controls.PadsSetting };

    /// <summary>The run's settings as they stand in <paramref name="settings"/> now.</summary>
    public static List<RunSetting> Take(SettingsStore settings)
    {
        var taken = new List<RunSetting>();
        foreach (var key in NumberKeys)
            if (settings.HasKey(key)) taken.Add(new RunSetting(key, settings.GetInt(key), null));
        foreach (var key in TextKeys)
            if (settings.HasKey(key) && AsRunReadsIt(key, settings) is { } text) taken.Add(new RunSetting(key, null, text));
        return taken;
    }

    /// <summary>
    /// The text as the run reads it: bindings as they are in force (a hand-edited file's unknown keys and
    /// duplicates left out, so the replay's copy stays short), or none when they are the defaults.
    /// </summary>
    private static string? AsRunReadsIt(string key, SettingsStore settings)
    {
        if (key != Controls.KeysSetting && key != Controls.PadsSetting) return settings.GetString(key);
        var bindings = Controls.Read(settings, _ => { });
        string text = key == Controls.KeysSetting ? BindingsText.FormatKeys(bindings) : BindingsText.FormatPads(bindings);
        return text.Length > 0 ? text : null;
    }

    /// <summary>Whether a replay may set <paramref name="key"/>; a replay touches no other setting.</summary>
    public static bool IsRunSetting(string key) => NumberKeys.Contains(key) || TextKeys.Contains(key);

    public static void Apply(IEnumerable<RunSetting> run, SettingsStore settings)
    {
        foreach (var s in run)
        {
            if (s.Number is int number) settings.SetInt(s.Key, number);
            else if (s.Text is { } text) settings.SetString(s.Key, text);
        }
    }
}

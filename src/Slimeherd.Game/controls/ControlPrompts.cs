namespace Slimeherd.Game;

/// <summary>
/// The on-screen hints that name a key or a pad button, written from the bindings in force and the pad's own
/// button names (so a rebound key or a PlayStation pad reads right). With the default keys they read as always.
/// </summary>
public static class ControlPrompts
{
    public static string HoldToQuit(Controls controls) => $"Hold {Or(controls.KeyName(ControlAction.Back), "")} to leave";

    public static string NewCave(Controls controls) => $"{ControlNames.Title(controls.KeyName(ControlAction.NewCave))}: a new cave";

    public static string Leaderboard(Controls controls)
    {
        string start = controls.PadName(ControlAction.Pause);
        return $"ANY KEY{(start.Length > 0 ? " OR " + start : "")} TO PLAY  ·  " +
               $"{Or(controls.KeyName(ControlAction.BoardTab), controls.PadName(ControlAction.BoardTab))}: ARENA / CAVE / DAILY / YESTERDAY";
    }

    /// <summary>A recognised pad's confirm button is named too.</summary>
    public static string Watch(Controls controls) => $"{ConfirmName(controls)}: WATCH THIS VERIFIED RUN";

    /// <summary>On a day's board a tick's run can also be raced as the day's ghost (G, or the pad's X).</summary>
    public static string DailyWatch(Controls controls) => $"{ConfirmName(controls)}: WATCH  ·  G OR X: RACE THIS RUN AS YOUR GHOST";

    /// <summary>What presses a focused tick: the bound key, a recognised pad's confirm button, or a click.</summary>
    private static string ConfirmName(Controls controls)
    {
        string pad = controls.PadFamily() != InputMagic.METHOD_KEYBOARD ? controls.PadName(ControlAction.Confirm) : "";
        return Or(controls.KeyName(ControlAction.Confirm), pad, "CLICK");
    }

    /// <summary>The names that are bound, joined by "OR" ("TAB OR Y"); "-" when none is.</summary>
    private static string Or(params string[] names)
    {
        var bound = names.Where(n => n.Length > 0).ToArray();
        return bound.Length > 0 ? string.Join(" OR ", bound) : "-";
    }
}

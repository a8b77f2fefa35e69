namespace Slimeherd.Leaderboard;

/// <summary>Checks of the identifying fields that every request carries.</summary>
internal static class FieldRules
{
    public const int MaxGameLength = 64;
    public const int MaxPidLength = 128;

    /// <summary>Null when <paramref name="game"/> names a leaderboard, else the reason it does not.</summary>
    public static string? CheckGame(string? game) => CheckIdentifier(game, "game", MaxGameLength);

    /// <summary>Null when <paramref name="pid"/> is a usable device id, else the reason it is not.</summary>
    public static string? CheckPid(string? pid) => CheckIdentifier(pid, "device id", MaxPidLength);

    // Identifiers are refused rather than cut: two long ids cut alike would share one row.
    private static string? CheckIdentifier(string? value, string what, int maxLength)
    {
        if (string.IsNullOrEmpty(value))
        {
            return $"missing {what}";
        }
        if (value.Length > maxLength)
        {
            return $"{what} longer than {maxLength} characters";
        }
        return value.Any(char.IsControl) ? $"{what} contains control characters" : null;
    }
}

using System.Globalization;
using System.Text;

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

    // Identifiers are refused rather than cut or cleaned: two ids cut or cleaned alike would share one row.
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
        foreach (Rune rune in value.EnumerateRunes())
        {
            if (IsHidden(rune))
            {
                return $"{what} contains control, format or separator characters";
            }
        }
        return null;
    }

    // Controls, bidirectional overrides, zero-width characters, line and paragraph separators.
    private static bool IsHidden(Rune rune) => rune == Rune.ReplacementChar || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control
        or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate;
}

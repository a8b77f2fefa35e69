using System.Globalization;
using System.Text;

namespace Slimeherd.Leaderboard;

/// <summary>Cleans a player name the way the game does, and makes it safe to show to every other player.</summary>
internal static class PlayerName
{
    /// <summary>The longest name kept, in Unicode characters (code points); the game itself keeps 10.</summary>
    public const int MaxLength = 10;

    /// <summary>
    /// Upper case; without control and formatting characters, white space, ";", "," and ":";
    /// cut to <see cref="MaxLength"/> characters. May be empty.
    /// </summary>
    public static string Clean(string raw)
    {
        var name = new StringBuilder(MaxLength * 2);
        int kept = 0;
        foreach (Rune rune in raw.EnumerateRunes())
        {
            if (kept == MaxLength)
            {
                break;
            }
            if (IsKept(rune))
            {
                name.Append(Rune.ToUpperInvariant(rune).ToString());
                kept++;
            }
        }
        return name.ToString();
    }

    private static bool IsKept(Rune rune)
    {
        if (rune == Rune.ReplacementChar || Rune.IsWhiteSpace(rune) || rune.Value is ';' or ',' or ':')
        {
            return false;
        }
        UnicodeCategory category = Rune.GetUnicodeCategory(rune);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
    }
}

using System.Globalization;
using System.Text;

namespace Slimeherd.Leaderboard;

/// <summary>Cleans a player name the way the game does, and makes it safe to show to every other player.</summary>
internal static class PlayerName
{
    /// <summary>The longest name kept, in Unicode characters (code points); the game itself keeps 10.</summary>
    public const int MaxLength = 10;

    // Letters and symbols that draw nothing: the Hangul fillers and the blank Braille pattern.
    private static readonly int[] BlankLooking = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800];

    /// <summary>
    /// Upper case; without control and formatting characters, white space, blank-looking characters,
    /// ";", "," and ":"; cut to <see cref="MaxLength"/> characters. May be empty.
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

    /// <summary>Whether a cleaned name would show as nothing: it is empty or holds only combining marks.</summary>
    public static bool ShowsAsNothing(string cleaned)
    {
        foreach (Rune rune in cleaned.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsKept(Rune rune)
    {
        if (rune == Rune.ReplacementChar || Rune.IsWhiteSpace(rune) || rune.Value is ';' or ',' or ':' || BlankLooking.Contains(rune.Value))
        {
            return false;
        }
        UnicodeCategory category = Rune.GetUnicodeCategory(rune);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
    }
}

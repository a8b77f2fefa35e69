using System.Globalization;
using System.Text;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Makes outside text safe for one log line: control, format (bidirectional overrides, zero-width),
/// separator and lone surrogate characters, and the backslash itself, are written as escapes
/// ("\u2028", "\\"), so no value can break a line, reorder it on screen or pass for another entry.
/// </summary>
internal static class LogText
{
    public static string Escape(string text, int maxLength)
    {
        bool cut = text.Length > maxLength;
        ReadOnlySpan<char> kept = cut ? text.AsSpan(0, maxLength) : text;
        var line = new StringBuilder(kept.Length + 8);
        for (int i = 0; i < kept.Length; i++)
        {
            char c = kept[i];
            bool pairedSurrogate = char.IsHighSurrogate(c) && i + 1 < kept.Length && char.IsLowSurrogate(kept[i + 1]);
            if (pairedSurrogate)
            {
                line.Append(c).Append(kept[++i]);
            }
            else if (c == '\\')
            {
                line.Append(@"\\");
            }
            else if (NeedsEscape(c))
            {
                line.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                line.Append(c);
            }
        }
        return cut ? line.Append("...").ToString() : line.ToString();
    }

    private static bool NeedsEscape(char c) => c != ' ' && CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Control
        or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator
        or UnicodeCategory.ParagraphSeparator or UnicodeCategory.SpaceSeparator or UnicodeCategory.OtherNotAssigned;
}

using System.Globalization;

namespace Slimeherd.Leaderboard;

/// <summary>Reads numbers as the game writes them: plain decimal digits with an optional leading minus sign.</summary>
internal static class PlainInteger
{
    public static bool TryParseInt64(string text, out long value)
    {
        value = 0;
        return IsPlain(text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryParseInt32(string text, out int value)
    {
        value = 0;
        return IsPlain(text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    // Refuses what long.TryParse would otherwise accept or round: "+1", " 1", "1.0", "1e3", "１" (full-width digits).
    private static bool IsPlain(string text)
    {
        ReadOnlySpan<char> digits = text.StartsWith('-') ? text.AsSpan(1) : text;
        return digits.Length is > 0 and <= 20 && !digits.ContainsAnyExceptInRange('0', '9');
    }
}

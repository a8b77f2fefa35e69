using System.Globalization;

namespace Slimeherd.Leaderboard;

/// <summary>Finds the player's country in an Accept-Language header, for the flag beside their row.</summary>
internal static class AcceptLanguage
{
    private const int MaxRanges = 32;

    /// <summary>
    /// The two-letter region, in lower case, of the most preferred language tag that names one
    /// ("fr-CA,fr;q=0.9" gives "ca", "zh-Hant-TW" gives "tw"); "" when no tag does ("de", "es-419", "*").
    /// </summary>
    public static string Region(string? header)
    {
        if (string.IsNullOrWhiteSpace(header))
        {
            return "";
        }
        var ranges = header.Split(',', MaxRanges + 1)
            .Take(MaxRanges)
            .Select((range, order) => (Tag: TagOf(range), Quality: QualityOf(range), Order: order))
            .Where(range => range.Quality > 0)
            .OrderByDescending(range => range.Quality)
            .ThenBy(range => range.Order);
        foreach (var range in ranges)
        {
            string region = RegionOf(range.Tag);
            if (region.Length > 0)
            {
                return region;
            }
        }
        return "";
    }

    private static string TagOf(string range)
    {
        int semicolon = range.IndexOf(';');
        return (semicolon < 0 ? range : range[..semicolon]).Trim();
    }

    // A range without "q=" counts fully; a malformed weight drops the range.
    private static double QualityOf(string range)
    {
        foreach (string parameter in range.Split(';').Skip(1))
        {
            string[] pair = parameter.Split('=', 2, StringSplitOptions.TrimEntries);
            if (pair.Length == 2 && pair[0].Equals("q", StringComparison.OrdinalIgnoreCase))
            {
                bool valid = double.TryParse(pair[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double q);
                return valid ? Math.Clamp(q, 0, 1) : 0;
            }
        }
        return 1;
    }

    // language[-script][-region]...: the region is the two-letter subtag after the language and an optional script.
    private static string RegionOf(string tag)
    {
        string[] subtags = tag.Split('-');
        if (subtags.Length < 2 || !IsLetters(subtags[0], 2, 8))
        {
            return "";
        }
        int next = IsLetters(subtags[1], 4, 4) ? 2 : 1;
        return next < subtags.Length && IsLetters(subtags[next], 2, 2) ? subtags[next].ToLowerInvariant() : "";
    }

    private static bool IsLetters(string text, int minLength, int maxLength) =>
        text.Length >= minLength && text.Length <= maxLength && text.All(char.IsAsciiLetter);
}

using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Slimeherd.Engine.Services;

/// <summary>
/// The user's language and country as the operating system has them, as an Accept-Language header
/// ("de-AT,de;q=0.9"). The game runs with invariant globalization, so the process culture says
/// nothing; the locale is read where each system keeps it: the POSIX locale variables, or the user
/// locale on Windows. The leaderboard server takes the player's flag from the country part.
/// </summary>
public static partial class SystemLanguage
{
    private static readonly string[] PosixVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    public static string AcceptLanguage() => HeaderFor(SystemLocaleName());

    /// <summary>
    /// The header for a locale name such as "de_AT.UTF-8", "pt-BR" or "fr"; "" for names that carry no
    /// language ("C", "POSIX", "", anything malformed).
    /// </summary>
    public static string HeaderFor(string? localeName)
    {
        if (string.IsNullOrEmpty(localeName)) return "";
        string name = localeName;
        int cut = name.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) name = name[..cut];
        var match = LocalePattern().Match(name.Replace('_', '-'));
        if (!match.Success) return "";
        string language = match.Groups["language"].Value.ToLowerInvariant();
        string script = match.Groups["script"].Success ? "-" + Capitalised(match.Groups["script"].Value) : "";
        if (!match.Groups["region"].Success) return language + script;
        string region = match.Groups["region"].Value.ToUpperInvariant();
        return $"{language}{script}-{region},{language};q=0.9";
    }

    private static string Capitalised(string script) =>
        char.ToUpperInvariant(script[0]) + script[1..].ToLowerInvariant();

    private static string? SystemLocaleName()
    {
        if (OperatingSystem.IsWindows()) return WindowsUserLocale();
        foreach (var variable in PosixVariables)
        {
            string? value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        string culture = CultureInfo.CurrentUICulture.Name;
        return culture.Length > 0 ? culture : null;
    }

    private static unsafe string? WindowsUserLocale()
    {
        const int LocaleNameMaxLength = 85;
        char* buffer = stackalloc char[LocaleNameMaxLength];
        try
        {
            int length = GetUserDefaultLocaleName(buffer, LocaleNameMaxLength);
            return length > 1 ? new string(buffer, 0, length - 1) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetUserDefaultLocaleName(char* localeName, int length);

    [GeneratedRegex("^(?<language>[A-Za-z]{2,3})(-(?<script>[A-Za-z]{4}))?(-(?<region>[A-Za-z]{2}|[0-9]{3}))?$")]
    private static partial Regex LocalePattern();
}

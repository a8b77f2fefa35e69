using System.Globalization;

namespace Slimeherd.Desktop;

/// <summary>
/// One option of the game's command line: its name, the name of its value (none for a flag), its line of
/// help, and how it changes the <see cref="LaunchOptions"/>. <see cref="Apply"/> returns the error message
/// when the value is not one the option takes.
/// </summary>
public sealed record LaunchOption(string Name, string? ValueName, string Help, Func<LaunchOptions, string, (LaunchOptions Options, string? Error)> Apply)
{
    public bool TakesValue => ValueName != null;

    /// <summary>An option with a value that is checked by <paramref name="apply"/>.</summary>
    public static LaunchOption Value(string name, string valueName, string help, Func<LaunchOptions, string, (LaunchOptions, string?)> apply) =>
        new(name, valueName, help, apply);

    /// <summary>
    /// An option whose value is a whole number from <paramref name="min"/> to <paramref name="max"/> (no upper
    /// bound at <see cref="int.MaxValue"/>); <paramref name="what"/> is what its error message asks for.
    /// </summary>
    public static LaunchOption Number(string name, string valueName, string help, int min, int max, Func<LaunchOptions, int, LaunchOptions> apply,
        string what = "a whole number") =>
        new(name, valueName, help, (options, value) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number >= min && number <= max
                ? (apply(options, number), null)
                : (options, $"{name} needs {what} {RangeText(min, max)}, not '{value}'"));

    private static string RangeText(int min, int max) =>
        max == int.MaxValue ? $"of at least {min}" : $"from {min} to {max}";

    /// <summary>An option with a value that any text is.</summary>
    public static LaunchOption Text(string name, string valueName, string help, Func<LaunchOptions, string, LaunchOptions> apply) =>
        new(name, valueName, help, (options, value) => (apply(options, value), null));

    /// <summary>An option without a value.</summary>
    public static LaunchOption Flag(string name, string help, Func<LaunchOptions, LaunchOptions> apply) =>
        new(name, null, help, (options, _) => (apply(options), null));

    /// <summary>"--name VALUE", as the help shows it.</summary>
    public string Synopsis => ValueName == null ? Name : Name + " " + ValueName;
}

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

    /// <summary>An option with a value that any text is.</summary>
    public static LaunchOption Text(string name, string valueName, string help, Func<LaunchOptions, string, LaunchOptions> apply) =>
        new(name, valueName, help, (options, value) => (apply(options, value), null));

    /// <summary>An option without a value.</summary>
    public static LaunchOption Flag(string name, string help, Func<LaunchOptions, LaunchOptions> apply) =>
        new(name, null, help, (options, _) => (apply(options), null));

    /// <summary>"--name VALUE", as the help shows it.</summary>
    public string Synopsis => ValueName == null ? Name : Name + " " + ValueName;
}

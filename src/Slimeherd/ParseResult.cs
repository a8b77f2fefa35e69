namespace Slimeherd.Desktop;

/// <summary>The outcome of reading the command line: options, or what was wrong with it (and the option a typo most likely meant).</summary>
public sealed record ParseResult(LaunchOptions Options, string? Error, string? Suggestion = null)
{
    public bool IsValid => Error == null;

    public static ParseResult Success(LaunchOptions options) => new(options, null);

    public static ParseResult Failure(string error, string? suggestion = null) => new(new LaunchOptions(), error, suggestion);
}

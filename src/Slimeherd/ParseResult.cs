namespace Slimeherd.Desktop;

/// <summary>The outcome of reading the command line: options, or what was wrong with it.</summary>
public sealed record ParseResult(LaunchOptions Options, string? Error)
{
    public bool IsValid => Error == null;

    public static ParseResult Success(LaunchOptions options) => new(options, null);

    public static ParseResult Failure(string error) => new(new LaunchOptions(), error);
}

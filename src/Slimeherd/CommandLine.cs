using System.Globalization;

namespace Slimeherd.Desktop;

/// <summary>
/// Reads the game's command line. Options take their value as the next argument or after '='
/// (<c>--seed 7</c> or <c>--seed=7</c>). Anything unknown, malformed or repeated is an error.
/// </summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: slimeherd [options]

          --scene NAME          start in the scene NAME instead of the first scene
          --frames N            quit after N ticks of the game (60 a second; N >= 1)
          --screenshot FILE     save a PNG of the last frame to FILE
          --seed N              seed for the random numbers (a whole number >= 0; default: from the clock)
          --data-dir DIR        folder for settings and the log (default: the user data folder)
          --demo                let a scripted pointer play by itself
          --record-audio FILE   write the sound mix to a WAV file
          --leaderboard URL     address of the leaderboard server (http:// or https://)
          --replay FILE         watch a saved run (replays/ in the data folder): 1, 2, 4 or the
                                buttons set the speed, Space or P pauses, Escape leaves
          --verify FILE         play a saved run again without a window, as fast as possible, and
                                print "verify: result=ok|mismatch|invalid score=S pickups=P frames=N
                                continues=C" (exit code 0 for ok, 1 for mismatch, 3 for invalid)
          --windowed            start in a window
          --fullscreen          start filling the screen
          --help                show this text and quit

        With --frames and --demo or --screenshot, every drawn frame runs exactly one tick,
        as fast as the machine draws, so unattended runs with the same seed give the same result.
        In the game: F11 or Alt+Enter toggles fullscreen.
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = SplitArgument(args[i]);
            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length == 2)
                return ParseResult.Failure($"unexpected argument '{args[i]}'");
            if (!seen.Add(name)) return ParseResult.Failure($"{name} is given more than once");
            if (!TakesValue(name))
            {
                if (!IsKnownFlag(name)) return ParseResult.Failure($"unknown option '{name}'");
                if (inlineValue != null) return ParseResult.Failure($"{name} takes no value");
                options = WithFlag(options, name);
                continue;
            }
            string? value = inlineValue;
            if (value == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            if (string.IsNullOrWhiteSpace(value)) return ParseResult.Failure($"{name} needs a value");
            var error = WithValue(ref options, name, value);
            if (error != null) return ParseResult.Failure(error);
        }
        if (seen.Contains("--windowed") && seen.Contains("--fullscreen"))
            return ParseResult.Failure("--windowed and --fullscreen cannot both be given");
        if (seen.Contains("--verify") && seen.Count > 1)
            return ParseResult.Failure("--verify takes no other option");
        if (seen.Contains("--replay") && (seen.Contains("--scene") || seen.Contains("--demo") || seen.Contains("--seed")))
            return ParseResult.Failure("--replay plays the replay's own run: --scene, --seed and --demo do not go with it");
        return ParseResult.Success(options);
    }

    private static (string Name, string? Value) SplitArgument(string arg)
    {
        int eq = arg.IndexOf('=');
        return eq > 0 && arg.StartsWith("--", StringComparison.Ordinal) ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    private static bool TakesValue(string name) => name is "--scene" or "--frames" or "--screenshot" or "--seed"
        or "--data-dir" or "--record-audio" or "--leaderboard" or "--replay" or "--verify";

    private static bool IsKnownFlag(string name) => name is "--demo" or "--windowed" or "--fullscreen" or "--help";

    private static LaunchOptions WithFlag(LaunchOptions options, string name) => name switch
    {
        "--demo" => options with { Demo = true },
        "--windowed" => options with { Fullscreen = false },
        "--fullscreen" => options with { Fullscreen = true },
        _ => options with { ShowHelp = true },
    };

    private static string? WithValue(ref LaunchOptions options, string name, string value)
    {
        switch (name)
        {
            case "--scene":
                options = options with { Scene = value };
                return null;
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    return $"--frames needs a whole number of at least 1, not '{value}'";
                options = options with { Frames = frames };
                return null;
            case "--seed":
                if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                    return $"--seed needs a whole number from 0 to {ulong.MaxValue}, not '{value}'";
                options = options with { Seed = seed };
                return null;
            case "--screenshot":
                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    return $"--screenshot needs a file name ending in .png, not '{value}'";
                options = options with { ScreenshotPath = value };
                return null;
            case "--data-dir":
                options = options with { DataDir = value };
                return null;
            case "--record-audio":
                options = options with { RecordAudioPath = value };
                return null;
            case "--replay":
                options = options with { ReplayPath = value };
                return null;
            case "--verify":
                options = options with { VerifyPath = value };
                return null;
            default:
                if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    return $"--leaderboard needs an http:// or https:// address, not '{value}'";
                options = options with { LeaderboardUrl = value };
                return null;
        }
    }
}

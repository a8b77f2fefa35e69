/*
 * Turns the argument strings into one LaunchOptions value or an error text, and builds the help
 * text from the same table of options. Parse walks the arguments once: each is split into name and
 * value, looked up in Options, and applied by that entry, which returns a changed copy of the
 * options or an error. Value checks that need more than text or a number range have their own
 * methods here, while rules between options run after the walk, when it is known which names were
 * given. The first problem found ends the parse. An unknown name also gets a suggestion, chosen by
 * edit distance.
 */
using System.Globalization;
using System.Text;
using Slimeherd.Engine.Core;
using Slimeherd.Game;

namespace Slimeherd.Desktop;

/// <summary>
/// Reads the game's command line. Options take their value as the next argument or after '='
/// (<c>--seed 7</c> or <c>--seed=7</c>). Anything unknown, malformed or repeated is an error.
/// Every option is one entry of <see cref="Options"/>: its help line and its checks live there together.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// List order matters twice: the help prints entries in it, and Suggest settles equal distances
    /// by the earlier entry. This field must stay above Usage, because static initialisers run from
    /// top to bottom and MakeUsage would otherwise loop over null. A rule that involves a second
    /// option belongs at the end of Parse, since an entry sees only its own value.
    /// </summary>
    public static readonly IReadOnlyList<LaunchOption> Options =
    [
        LaunchOption.Text("--scene", "NAME", "start in the scene NAME instead of the first scene", (o, v) => o with { Scene = v }),
        LaunchOption.Flag("--daily", "play the day's run (the same arena for every player today, UTC)", o => o with { Scene = DailySceneName }),
        LaunchOption.Value("--date", "YYYY-MM-DD", "play the day's run of that UTC day instead of today's (for tests and development)", Date),
        LaunchOption.Number("--frames", "N", "quit after N ticks of the game (60 a second; N >= 1)", 1, int.MaxValue, (o, n) => o with { Frames = n }),
        LaunchOption.Value("--screenshot", "FILE", "save a PNG of the last frame to FILE", Screenshot),
        LaunchOption.Number("--burst", "N", "with --screenshot FILE.png, also save the last N frames drawn as FILE-1.png to FILE-N.png (1 to 240)", 1, 240,
            (o, n) => o with { Burst = n }),
        LaunchOption.Number("--cadence", "HZ", "with --frames, draw as a display of HZ refreshes a second (30 to 500) would", 30, 500,
            (o, n) => o with { Cadence = n }, "a refresh rate"),
        LaunchOption.Value("--seed", "N", "seed for the random numbers (a whole number >= 0; default: from the clock)", Seed),
        LaunchOption.Number("--threads", "N", $"threads the game's simulation may use (1 to {MaxThreads}; default: {RuntimeOptions.DefaultSimulationThreads})", 1, MaxThreads,
            (o, n) => o with { SimulationThreads = n }),
        LaunchOption.Text("--data-dir", "DIR", "folder for settings and the log (default: the user data folder)", (o, v) => o with { DataDir = v }),
        LaunchOption.Flag("--demo", "let a scripted pointer play by itself", o => o with { Demo = true }),
        LaunchOption.Text("--record-audio", "FILE", "write the sound mix to a WAV file", (o, v) => o with { RecordAudioPath = v }),
        LaunchOption.Value("--leaderboard", "URL", "address of the leaderboard server (https://, or http:// on this machine)", Leaderboard),
        LaunchOption.Text("--replay", "FILE", "watch a saved run (replays/ in the data folder) at x1, x2 or x4", (o, v) => o with { ReplayPath = v }),
        LaunchOption.Text("--verify", "FILE", "play a saved run again without a window and print its verify: line", (o, v) => o with { VerifyPath = v }),
        LaunchOption.Flag("--build-id", "print the build whose runs this game plays and verifies, and quit", o => o with { ShowBuildId = true }),
        LaunchOption.Value("--window", "WxH", "open the window at W by H pixels (unattended runs too) and keep nothing of it", WindowSize),
        LaunchOption.Flag("--windowed", "start in a window", o => o with { Fullscreen = false }),
        LaunchOption.Flag("--fullscreen", "start filling the screen", o => o with { Fullscreen = true }),
        LaunchOption.Flag("--help", "show this text and quit", o => o with { ShowHelp = true }),
    ];

    /// <summary>
    /// Column where help texts start, after the two-space indent. PadRight never shortens, so a
    /// synopsis of 22 characters or more would run into its help; widen this when adding a longer
    /// one.
    /// </summary>
    private const int SynopsisWidth = 22;

    /// <summary>
    /// --daily stores this in Scene, so the day's run loads by the same path as a scene named with
    /// --scene.
    /// </summary>
    private const string DailySceneName = Slimeherd.Game.Scenes.DailyScene.Name;

    public static string Usage { get; } = MakeUsage();

    /// <summary>
    /// Expects the arguments without the program's own name, which would be refused as an
    /// unexpected argument. No arguments at all succeeds with the default options.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = SplitArgument(args[i]);
            // A bare "--" is refused too, and so is "--=5", whose name part is just "--".
            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length == 2)
                return ParseResult.Failure($"unexpected argument '{args[i]}'");
            // The name is recorded without its value, so "--seed 7 --seed=7" counts as a repeat.
            if (!seen.Add(name)) return ParseResult.Failure($"{name} is given more than once");
            var option = Options.FirstOrDefault(o => o.Name == name);
            if (option == null) return ParseResult.Failure($"unknown option '{name}'", Suggest(name));
            if (!option.TakesValue)
            {
                // Null means no '=' was written. "--demo=" yields an empty string, not null, and
                // is refused here.
                if (inlineValue != null) return ParseResult.Failure($"{name} takes no value");
                options = option.Apply(options, "").Options;
                continue;
            }
            string? value = inlineValue;
            // An argument starting with "--" is never taken as a value, so "--scene --demo"
            // reports a missing value instead of loading a scene called "--demo"; "--scene=--demo"
            // still passes one. A single dash is taken: "--seed -5" reaches the seed check and
            // fails there. The ++i keeps the value from being read again as an option.
            if (value == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            if (string.IsNullOrWhiteSpace(value)) return ParseResult.Failure($"{name} needs a value");
            (options, string? error) = option.Apply(options, value);
            if (error != null) return ParseResult.Failure(error);
        }
        // These rules look at the names given, not at the resulting options, so the order on the
        // command line does not matter.
        if (seen.Contains("--burst") && !seen.Contains("--screenshot"))
            return ParseResult.Failure("--burst saves frames before the --screenshot: give --screenshot too");
        if (seen.Contains("--cadence") && !seen.Contains("--frames"))
            return ParseResult.Failure("--cadence is for unattended runs: give --frames too");
        // Both write the same Fullscreen setting, so without this check the later one would
        // silently win.
        if (seen.Contains("--windowed") && seen.Contains("--fullscreen"))
            return ParseResult.Failure("--windowed and --fullscreen cannot both be given");
        // The count covers every name given, so even "--verify run --help" is refused.
        if (seen.Contains("--verify") && seen.Count > 1)
            return ParseResult.Failure("--verify takes no other option");
        if (seen.Contains("--build-id") && seen.Count > 1)
            return ParseResult.Failure("--build-id takes no other option");
        // Both write Scene. --date is still allowed beside either.
        if (seen.Contains("--daily") && seen.Contains("--scene"))
            return ParseResult.Failure("--daily starts the day's run: it does not go with --scene");
        if (seen.Contains("--replay") && (seen.Contains("--daily") || seen.Contains("--date")))
            return ParseResult.Failure("--replay plays the replay's own run: --daily and --date do not go with it");
        if (seen.Contains("--replay") && (seen.Contains("--scene") || seen.Contains("--demo") || seen.Contains("--seed")))
            return ParseResult.Failure("--replay plays the replay's own run: --scene, --seed and --demo do not go with it");
        return ParseResult.Success(options);
    }

    private static (string Name, string? Value) SplitArgument(string arg)
    {
        // Cuts at the first '=' only, so "--data-dir=a=b" gives the value "a=b". Arguments without
        // the leading "--" stay whole.
        int eq = arg.IndexOf('=');
        return eq > 0 && arg.StartsWith("--", StringComparison.Ordinal) ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>
    /// The format is exact, so "2024-2-5" fails for its missing zeros and "2023-02-29" because no
    /// such day exists. The invariant culture keeps the machine's regional calendar out of it.
    /// </summary>
    private static (LaunchOptions, string?) Date(LaunchOptions options, string value) =>
        DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? (options with { Date = day }, null)
            : (options, $"--date needs a day as YYYY-MM-DD, not '{value}'");

    /// <summary>Sizes a display can hold: from the smallest window the game opens to an 8K screen.</summary>
    private static (LaunchOptions, string?) WindowSize(LaunchOptions options, string value)
    {
        // Only a lower-case x separates: "1800x500" gives two parts, "1800X500" one, which is
        // refused. NumberStyles.None then rejects signs and spaces, and width and height are set
        // together or not at all.
        var parts = value.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width) && width is >= MinWindowWidth and <= 7680
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height) && height is >= MinWindowHeight and <= 4320)
            return (options with { WindowWidth = width, WindowHeight = height }, null);
        return (options, $"--window needs a size like 1800x500, from {MinWindowWidth}x{MinWindowHeight} to 7680x4320, not '{value}'");
    }

    /// <summary>
    /// These also limit how small the player can drag the window, through SetWindowMinSize in
    /// DesktopGame.
    /// </summary>
    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 180;

    /// <summary>
    /// Digits only: a sign, a space or a number beyond the ulong range fails. Seed 0 is a real
    /// seed; only a missing option leaves null, which DesktopGame replaces from the clock.
    /// </summary>
    private static (LaunchOptions, string?) Seed(LaunchOptions options, string value) =>
        ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)
            ? (options with { Seed = seed }, null)
            : (options, $"--seed needs a whole number from 0 to {ulong.MaxValue}, not '{value}'");

    /// <summary>
    /// Used for both the accepted range and its help line, so the two cannot disagree.
    /// </summary>
    public const int MaxThreads = 64;

    /// <summary>
    /// Checks the ending alone, in any letter case. A path that cannot be written shows up only
    /// when the picture is saved, as exit code 1.
    /// </summary>
    private static (LaunchOptions, string?) Screenshot(LaunchOptions options, string value) =>
        value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? (options with { ScreenshotPath = value }, null)
            : (options, $"--screenshot needs a file name ending in .png, not '{value}'");

    /// <summary>An https address, or plain http to this machine only: scores must not cross a network in the clear.</summary>
    private static (LaunchOptions, string?) Leaderboard(LaunchOptions options, string value)
    {
        if (LeaderboardAddress.ToOrigin(value) is not { } origin || !Uri.TryCreate(origin, UriKind.Absolute, out var uri))
            return (options, $"--leaderboard needs an http:// or https:// address, not '{value}'");
        // IsLoopback holds for localhost and the loopback IP addresses, so plain http to another
        // machine on the local network is refused as well.
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            return (options, $"--leaderboard needs an https:// address for another machine (plain http only to this one), not '{value}'");
        return (options with { LeaderboardUrl = value }, null);
    }

    /// <summary>The option a mistyped name most likely meant, when one is close.</summary>
    private static string? Suggest(string name)
    {
        var (closest, distance) = Options.Select(o => (o.Name, Distance: EditDistance(name, o.Name))).MinBy(c => c.Distance);
        // Past two edits a guess would mislead: "--frame" is one edit from "--frames" and is
        // suggested, while "--xyz" is near nothing and gets null.
        return distance <= 2 ? closest : null;
    }

    /// <summary>Edits (a letter added, dropped, changed, or two swapped) that turn <paramref name="a"/> into <paramref name="b"/>.</summary>
    private static int EditDistance(string a, string b)
    {
        // d[i, j] is the cost of turning the first i letters of a into the first j of b. Row and
        // column 0 are pure additions or removals, hence the extra row and column.
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                d[i, j] = Math.Min(Math.Min(d[i - 1, j], d[i, j - 1]) + 1, d[i - 1, j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
                // Counts two swapped neighbours as one edit instead of two: for "--sede" against
                // "--seed", d[6, 6] becomes d[4, 4] + 1 = 1.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }

    private static string MakeUsage()
    {
        var usage = new StringBuilder("Usage: slimeherd [options]\n\n");
        foreach (var option in Options) usage.Append("  ").Append(option.Synopsis.PadRight(SynopsisWidth)).Append(option.Help).Append('\n');
        // The raw string's empty first line separates these notes from the option list.
        usage.Append("""

            With --frames and --demo or --screenshot, every drawn frame runs exactly one tick,
            as fast as the machine draws, so unattended runs with the same seed give the same result.
            --verify prints "verify: result=ok|mismatch|invalid score=S pickups=P frames=N continues=C"
            and exits with 0 for ok, 1 for mismatch, 3 for invalid. Watching a replay: 1, 2, 4, the
            arrows or the buttons set the speed, Space or P pauses, Escape leaves.
            In the game: F11 or Alt+Enter toggles fullscreen.
            """);
        return usage.ToString();
    }
}

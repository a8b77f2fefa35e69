/*
 * Pins down what CommandLine.Parse accepts, what the resulting options hold and how refusals are
 * worded. Nearly all tests pass an argument array straight to Parse and read IsValid, Error,
 * Suggestion or Options from the result, so they need neither a window nor a process. The last
 * test starts the built program as a child process and checks that the same error text reaches
 * standard error with exit code 2. The class holds no fields, so the tests depend on no order.
 */
using Slimeherd.Desktop;

namespace Slimeherd.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option_with_its_value()
    {
        // The flags --demo and --fullscreen stand between options with values, so a flag that
        // swallowed the next argument would show up here. The seed is 2^64 - 1, the largest ulong,
        // which a signed or floating-point parse would refuse or round. The window's two sizes
        // differ, so swapping them would fail.
        var result = CommandLine.Parse(new[]
        {
            "--scene", "Start", "--frames", "120", "--screenshot", "out/shot.png", "--seed", "18446744073709551615",
            "--data-dir", "/tmp/d", "--demo", "--record-audio", "mix.wav", "--leaderboard", "https://scores.example/", "--fullscreen",
            "--window", "1800x500", "--threads", "3",
        });

        Assert.True(result.IsValid, result.Error);
        var o = result.Options;
        Assert.Equal("Start", o.Scene);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal(ulong.MaxValue, o.Seed);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Demo);
        Assert.Equal("mix.wav", o.RecordAudioPath);
        Assert.Equal("https://scores.example/", o.LeaderboardUrl);
        Assert.True(o.Fullscreen);
        Assert.Equal((1800, 500), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(3, o.SimulationThreads);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void The_day_run_is_a_scene_and_a_day()
    {
        // --daily has no option field of its own here: it shows as the scene "Daily", while --date
        // fills Date separately.
        var o = CommandLine.Parse(new[] { "--daily", "--date", "2027-01-03" }).Options;

        Assert.Equal(("Daily", new DateOnly(2027, 1, 3)), (o.Scene, o.Date));
    }

    [Fact]
    public void Nothing_given_means_defaults()
    {
        var o = CommandLine.Parse(Array.Empty<string>()).Options;

        // Null means "not given", which callers can tell from a given value. Fullscreen therefore
        // has three states: null here, true after --fullscreen and false after --windowed.
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Null(o.Fullscreen);
        Assert.False(o.Demo);
        Assert.False(o.UsesFixedFrameTime);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        var o = CommandLine.Parse(new[] { "--seed=7", "--scene=__rendertest", "--windowed" }).Options;

        Assert.Equal(7UL, o.Seed);
        Assert.Equal("__rendertest", o.Scene);
        Assert.False(o.Fullscreen);
    }

    /// <summary>
    /// In the second row --frames must first take its own value for --help to be seen as an option.
    /// Only ShowHelp is checked, not IsValid.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--frames", "3", "--help")]
    public void Help_is_recognised_among_other_options(params string[] args)
    {
        Assert.True(CommandLine.Parse(args).Options.ShowHelp);
    }

    /// <summary>
    /// The first string of a row is the expected fragment of the message and the rest become the
    /// command line. Range rows sit just outside a limit: 0 and 65 threads for 1 to 64, or a seed
    /// of 2^64. A word starting with two dashes is not taken as a value, so "--scene --demo" lacks
    /// one, but "-3" is taken and then fails the range. Where an option depends on another, as
    /// --cadence does on --frames, range rows give both, so that the range is the only fault.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'stray'", "stray")]
    [InlineData("unexpected argument '--'", "--")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--scene needs a value", "--scene", "--demo")]
    [InlineData("--scene needs a value", "--scene=")]
    [InlineData("at least 1, not '-3'", "--frames", "-3")]
    [InlineData("at least 1, not '0'", "--frames", "0")]
    [InlineData("at least 1, not '2.5'", "--frames", "2.5")]
    [InlineData("at least 1, not '99999999999'", "--frames", "99999999999")]
    [InlineData("from 0 to 18446744073709551615, not '-1'", "--seed", "-1")]
    [InlineData("from 0 to 18446744073709551615, not '18446744073709551616'", "--seed", "18446744073709551616")]
    [InlineData("from 0 to 18446744073709551615, not 'abc'", "--seed", "abc")]
    [InlineData("from 1 to 64, not '0'", "--threads", "0")]
    [InlineData("from 1 to 64, not '65'", "--threads", "65")]
    [InlineData("cannot both be given", "--windowed", "--fullscreen")]
    [InlineData("--seed is given more than once", "--seed", "1", "--seed", "2")]
    [InlineData("--demo takes no value", "--demo=yes")]
    [InlineData("ending in .png", "--screenshot", "shot.jpg")]
    [InlineData("http:// or https:// address, not 'ftp://host'", "--leaderboard", "ftp://host")]
    [InlineData("http:// or https:// address, not 'scores'", "--leaderboard", "scores")]
    [InlineData("https:// address for another machine (plain http only to this one), not 'http://example.com'", "--leaderboard", "http://example.com")]
    [InlineData("not 'http://10.0.0.7:5000/'", "--leaderboard", "http://10.0.0.7:5000/")]
    [InlineData("unknown option '--seed:7'", "--seed:7")]
    [InlineData("--build-id takes no other option", "--build-id", "--demo")]
    [InlineData("from 30 to 500, not '20'", "--frames", "9", "--cadence", "20")]
    [InlineData("give --frames too", "--cadence", "144")]
    [InlineData("from 1 to 240, not '0'", "--screenshot", "a.png", "--burst", "0")]
    [InlineData("give --screenshot too", "--burst", "8")]
    [InlineData("--burst needs a whole number from 1 to 240, not '241'", "--screenshot", "a.png", "--burst", "241")]
    [InlineData("--cadence needs a refresh rate from 30 to 500, not '501'", "--frames", "9", "--cadence", "501")]
    [InlineData("--date needs a day as YYYY-MM-DD, not '2027-02-30'", "--daily", "--date", "2027-02-30")]
    [InlineData("--date needs a day as YYYY-MM-DD, not '03.01.2027'", "--date", "03.01.2027")]
    [InlineData("it does not go with --scene", "--daily", "--scene", "Main")]
    [InlineData("--daily and --date do not go with it", "--replay", "run.shreplay", "--daily")]
    [InlineData("a size like 1800x500, from 320x180 to 7680x4320, not '1800'", "--window", "1800")]
    [InlineData("not '319x180'", "--window", "319x180")]
    [InlineData("not '800x450x2'", "--window", "800x450x2")]
    [InlineData("not '7681x500'", "--window", "7681x500")]
    [InlineData("not '-800x450'", "--window", "-800x450")]
    public void Bad_command_lines_say_what_is_wrong(string expected, params string[] args)
    {
        var result = CommandLine.Parse(args);

        Assert.False(result.IsValid);
        // A fragment is enough, so a row can check the part that matters to it, such as the quoted
        // bad value, without repeating the whole message.
        Assert.Contains(expected, result.Error);
    }

    [Theory]
    [InlineData(1, 30, 1, 1)]
    [InlineData(int.MaxValue, 500, 240, 64)]
    public void Whole_number_options_take_both_ends_of_their_range(int frames, int cadence, int burst, int threads)
    {
        // --screenshot is here only because --burst is refused without it; --frames likewise
        // allows --cadence. The rows are the accepted ends that match the refused values above:
        // cadence 30 and 500, burst 1 and 240, threads 1 and 64. Frames has no upper limit below
        // int.MaxValue.
        string[] args = ["--frames", $"{frames}", "--cadence", $"{cadence}", "--screenshot", "a.png", "--burst", $"{burst}", "--threads", $"{threads}"];

        var result = CommandLine.Parse(args);

        Assert.True(result.IsValid, result.Error);
        var o = result.Options;
        Assert.Equal((frames, cadence, burst, threads), (o.Frames!.Value, o.Cadence!.Value, o.Burst, o.SimulationThreads));
    }

    [Theory]
    [InlineData("https://scores.example")]
    [InlineData("http://127.0.0.1:5000")]
    [InlineData("http://localhost:8080/")]
    [InlineData("http://[::1]:80")]
    public void Https_anywhere_and_plain_http_to_this_machine_are_accepted(string address)
    {
        var result = CommandLine.Parse(new[] { "--leaderboard", address });

        Assert.True(result.IsValid, result.Error);
        // The address is kept exactly as typed: the first row must not gain a trailing slash.
        Assert.Equal(address, result.Options.LeaderboardUrl);
    }

    /// <summary>
    /// The near misses are swapped letters (sede) or a dropped one (screnshot, fulscreen). Nothing
    /// is close enough to --volume, so its suggestion is null rather than a poor guess.
    /// </summary>
    [Theory]
    [InlineData("--sede", "--seed")]
    [InlineData("--screnshot", "--screenshot")]
    [InlineData("--fulscreen", "--fullscreen")]
    [InlineData("--volume", null)]
    public void A_mistyped_option_is_refused_with_the_option_it_most_likely_meant(string typed, string? meant)
    {
        var result = CommandLine.Parse(new[] { typed });

        // The whole message is compared, so the suggestion must stay in its own property and not
        // be added to Error.
        Assert.Equal($"unknown option '{typed}'", result.Error);
        Assert.Equal(meant, result.Suggestion);
    }

    [Fact]
    public void The_help_has_one_line_for_every_option_with_its_value()
    {
        var lines = CommandLine.Usage.Split('\n');
        // The space after the synopsis keeps an option from matching the line of a longer one that
        // starts the same way. Single fails both for an option missing from the help and for one
        // listed twice.
        foreach (var option in CommandLine.Options)
            Assert.Single(lines, line => line.TrimStart().StartsWith(option.Synopsis + " ", StringComparison.Ordinal));
        // The loop would still pass if a synopsis lost the name of its value, so one is spelled
        // out here.
        Assert.Contains("--leaderboard URL", CommandLine.Usage);
    }

    /// <summary>
    /// --frames, --demo or --screenshot alone keeps the measured frame time; a frame count together
    /// with either of the others switches to the fixed one.
    /// </summary>
    [Theory]
    [InlineData(false, "--frames", "10")]
    [InlineData(false, "--demo")]
    [InlineData(false, "--screenshot", "a.png")]
    [InlineData(true, "--frames", "10", "--demo")]
    [InlineData(true, "--frames", "10", "--screenshot", "a.png")]
    public void Only_unattended_runs_step_a_fixed_frame_time(bool expected, params string[] args)
    {
        Assert.Equal(expected, CommandLine.Parse(args).Options.UsesFixedFrameTime);
    }

    [Theory]
    [InlineData("--leaderboard", "http://example.com")]
    [InlineData("--frames", "0")]
    [InlineData("--bogus")]
    public void The_program_stops_before_opening_anything_with_the_message_and_exit_code_2(params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on, so the child uses
        // the same runtime; otherwise dotnet is looked up on the PATH.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // The program's assembly is expected beside the test assembly in the output folder.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Slimeherd.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = ""; // had it got past the command line, it would say there is no display and exit 1

        using var game = System.Diagnostics.Process.Start(start)!;
        // This returns once the child closes its error stream. Waiting for the exit first could
        // hang on a child blocked by a full error pipe.
        string errors = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(30_000), "the program did not stop");

        Assert.Equal(2, game.ExitCode);
        // The expected text comes from parsing the same arguments in this process. StartsWith
        // leaves room for more output after it, such as a hint.
        Assert.StartsWith("slimeherd: " + CommandLine.Parse(args).Error, errors);
    }
}

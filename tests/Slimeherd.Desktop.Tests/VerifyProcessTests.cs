/*
 * Records a run of the game in this process, writes it to a replay file and has a child process
 * play it again with --verify, then compares the exit code, output and error text with the
 * recorded claim. Record and Verify are the two halves, and the files in the temporary folder are
 * all that passes between them. xUnit builds the class anew for each test and disposes it
 * afterwards, so the tests do not share a folder.
 */
using System.Diagnostics;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Desktop.Tests;

/// <summary>A run recorded in this process is played again by the game's own <c>--verify</c> in another.</summary>
public sealed class VerifyProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-verify-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The pilot and the clock are set before the scene loads, and the recorder is fetched before
    /// the 900 frames run, so the whole demo is covered. The seed of 44 does not decide a daily
    /// run: its replay carries the seed of the day.
    /// </summary>
    private static Replay Record(string scene = MainScene.Name, DateOnly? day = null)
    {
        using var host = new HeadlessHost(seed: 44);
        host.Runtime.InputSource = new DemoPilot(host.Runtime, host.Input);
        if (day is { } today) DailyRun.UseClock(host.Runtime, () => today);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(scene);
        var recorder = RunRecorder.Current(host.Runtime)!;
        host.Run(900);
        return recorder.Finish();
    }

    private static (int Exit, string Output, string Errors) Verify(string file, params (string Name, string Value)[] environment)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Slimeherd.dll"));
        start.ArgumentList.Add("--verify");
        start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        // Errors are read in the background while the output is read to its end. Reading the two
        // pipes in turn could hang: a child that fills the error pipe waits for a reader, while
        // this process waits for the output to close.
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "--verify finished within a minute");
        return (process.ExitCode, output, errors.Result);
    }

    [Fact]
    public void Another_process_verifies_the_run_and_refuses_what_the_run_did_not_reach()
    {
        var replay = Record();
        var claim = replay.Claim;
        string good = Path.Combine(folder, "good.shreplay"), edited = Path.Combine(folder, "edited.shreplay"), garbage = Path.Combine(folder, "garbage.shreplay");
        File.WriteAllBytes(good, ReplayFile.Write(replay));
        // Ten times the score plus five never equals the score, so even a run that scored nothing
        // makes a false claim: 0 becomes 5, and 120 becomes 1205.
        File.WriteAllBytes(edited, ReplayFile.Write(replay with { Claim = claim with { Score = claim.Score * 10 + 5 } }));
        File.WriteAllText(garbage, "this is not a replay");

        var ok = Verify(good);
        Assert.Equal((0, $"verify: result=ok score={claim.Score} pickups={claim.Pickups} frames={claim.Frames} continues=0\n"), (ok.Exit, ok.Output));
        Assert.Equal("", ok.Errors);

        // A processor without fused multiply-add, and one without any vector instructions, play the same run.
        foreach (var plainer in new[] { ("DOTNET_EnableAVX2", "0"), ("DOTNET_EnableHWIntrinsic", "0") })
            Assert.Equal(ok, Verify(good, plainer));

        var mismatch = Verify(edited);
        // The expected line holds the score from before the edit, because --verify prints what the
        // replayed run reached and not what the file claims.
        Assert.Equal((1, $"verify: result=mismatch score={claim.Score} pickups={claim.Pickups} frames={claim.Frames} continues=0\n"), (mismatch.Exit, mismatch.Output));
        Assert.Contains("claims score", mismatch.Errors);

        // Both files give the same exit code and the same line of zeros; only the error text tells
        // the reasons apart.
        foreach (var (file, reason) in new[] { (garbage, "not a Slimeherd replay"), (Path.Combine(folder, "missing.shreplay"), "no such file") })
        {
            var invalid = Verify(file);
            Assert.Equal((3, "verify: result=invalid score=0 pickups=0 frames=0 continues=0\n"), (invalid.Exit, invalid.Output));
            Assert.Contains(reason, invalid.Errors);
        }
    }

    [Fact]
    public void Another_process_plays_the_same_day_run_from_the_same_input()
    {
        var day = new DateOnly(2027, 1, 3);
        var replay = Record(DailyScene.Name, day);
        Assert.Equal(DailyRun.Seed(day), replay.Seed);
        Assert.True(replay.Claim.Pickups > 2, "the demo played a day's run worth comparing");
        string file = Path.Combine(folder, "daily.shreplay");
        File.WriteAllBytes(file, ReplayFile.Write(replay));

        var claim = replay.Claim;
        // No date is handed over, so the child has to rebuild the run of that day from the file,
        // whatever day its own clock shows.
        var verified = Verify(file);
        Assert.Equal((0, $"verify: result=ok score={claim.Score} pickups={claim.Pickups} frames={claim.Frames} continues=0\n"), (verified.Exit, verified.Output));
    }
}

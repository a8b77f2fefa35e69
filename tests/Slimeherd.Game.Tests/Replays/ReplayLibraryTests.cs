/*
 * Tests that ReplayLibrary keeps the newest twenty runs with the best one beside them, and that it
 * copes with damaged files. xUnit makes a new instance of the class for each test, so a test works
 * in its own temporary folder with its own log, and Dispose removes the folder afterwards. Scored
 * supplies small replays that differ in score and seed.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game.Tests.Replays;

public sealed class ReplayLibraryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-library-").FullName;
    private readonly GameLog log = new() { EchoToConsole = false };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The single record byte is enough here, because these replays are stored and read back but
    /// not played.
    /// </summary>
    private static Replay Scored(int score) => new()
    {
        Build = BuildId.Current, Scene = "Main", Seed = (ulong)score, Platform = RuntimePlatform.Linux,
        WindowWidth = 1280, WindowHeight = 720, Claim = new ReplayClaim(score, 1, 1, 0), Records = new byte[] { 0 },
    };

    [Fact]
    public void The_last_twenty_runs_are_kept_and_the_best_one_beside_them()
    {
        var library = new ReplayLibrary(folder, log);
        int[] scores = { 5, 90, 12, 40, 90, 7, 3, 1, 2, 8, 9, 11, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23 };
        foreach (int score in scores) library.Keep(Scored(score));

        var last = library.LastReplays();
        // Twenty-three runs go in, so 5, 90 and 12 drop off the old end; Reverse puts the newest
        // first.
        Assert.Equal(scores.Reverse().Take(20), last.Select(r => r.Claim.Score));
        Assert.Equal(20, Directory.GetFiles(library.Folder, "run-*.shreplay").Length);
        Assert.Equal((90, 90UL), (library.Best()!.Claim.Score, library.Best()!.Seed)); // the first 90: a tie does not replace it
        Assert.Empty(Directory.GetFiles(library.Folder, "*.tmp"));
    }

    [Fact]
    public void A_damaged_replay_is_passed_over_with_a_log_line_and_a_damaged_best_is_replaced()
    {
        var library = new ReplayLibrary(folder, log);
        library.Keep(Scored(50));
        File.WriteAllText(Path.Combine(library.Folder, "run-000002.shreplay"), "half a replay");
        File.WriteAllText(library.BestPath, "not a replay either");
        // An unreadable best leaves no score to beat, so 10 becomes the best although the kept run
        // scored 50.
        library.Keep(Scored(10));

        Assert.Equal(new[] { 10, 50 }, library.LastReplays().Select(r => r.Claim.Score));
        Assert.True(log.Contains("run-000002.shreplay"), "the damaged replay is named in the log");
        Assert.Equal(10, library.Best()!.Claim.Score);
    }
}

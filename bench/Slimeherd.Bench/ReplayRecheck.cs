using System.Diagnostics;
using System.Globalization;
using Slimeherd.Game;

namespace Slimeherd.Bench;

/// <summary>
/// Plays saved replays again with this build, whichever build made them, and prints what each reaches and how long
/// it took: the check that a faster build still plays the runs of an earlier one exactly as it did.
/// </summary>
public static class ReplayRecheck
{
    public static void Run(IEnumerable<string> paths, TextWriter output)
    {
        foreach (var path in paths.SelectMany(Files))
        {
            var (replay, problem) = ReplayFile.Read(path);
            if (replay == null)
            {
                output.WriteLine($"recheck: {Path.GetFileName(path)} unreadable: {problem}");
                continue;
            }
            long start = Stopwatch.GetTimestamp();
            var outcome = ReplayVerifier.Verify(replay with { Build = BuildId.Current });
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recheck: {Path.GetFileName(path)} {outcome.Line} seconds={seconds:F2}"));
        }
    }

    private static IEnumerable<string> Files(string path) =>
        Directory.Exists(path) ? Directory.GetFiles(path, "*.shreplay").Order(StringComparer.Ordinal) : new[] { path };
}

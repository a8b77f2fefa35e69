/*
 * Runs three sessions in a row against one log path and checks which texts survive in the current
 * file and in the one kept beside it. The files live in a temp folder made for the test instance
 * and removed on dispose.
 */
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Tests.Core;

public sealed class GameLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Each_start_keeps_the_log_of_the_session_before_as_log_1()
    {
        string path = Path.Combine(folder, "slimeherd.log");
        foreach (string session in new[] { "first", "second", "third" })
        {
            // Disposed at the end of each pass, so one session's file is closed before the next
            // opens the same path.
            using var log = new GameLog { EchoToConsole = false };
            log.OpenFile(path);
            log.Info($"the {session} session");
        }

        Assert.Contains("the third session", File.ReadAllText(path));
        Assert.DoesNotContain("second", File.ReadAllText(path));
        Assert.Contains("the second session", File.ReadAllText(path + GameLog.PreviousSuffix));
        // Only one earlier session is kept, so the third start pushes out the first.
        Assert.DoesNotContain("first", File.ReadAllText(path + GameLog.PreviousSuffix));
    }
}

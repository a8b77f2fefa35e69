/*
 * Checks that settings survive the sudden death of the process writing them. Each round starts the
 * helper program on the same folder, waits for it to report that it is writing, kills it after a
 * short delay and then opens the file in this process. As the folder is shared by the rounds, each
 * one carries on from what the last kill left behind. The main check is a sum: the gems left plus
 * the prices of the owned looks must equal the starting wealth.
 */
using System.Diagnostics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;
using Xunit.Abstractions;

namespace Slimeherd.Engine.Tests.Services;

/// <summary>
/// A helper process buys and refunds looks through the real shop until it is killed at a random
/// moment; after every kill the file must open cleanly and no gem or look may be lost.
/// </summary>
public sealed class SettingsKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 12;
    private const int StartingWealth = 100_000;
    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_writer_killed_at_random_moments_leaves_a_readable_file_and_loses_no_gem_or_look()
    {
        // The fixed seed repeats the delays, but where in a write the kill lands still varies from
        // run to run.
        var random = new Random(11);
        long steps = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            int[] prices = await RunAndKillAsync(seed: kill, afterMilliseconds: random.Next(20, 400));

            var log = new GameLog { EchoToConsole = false };
            var settings = SettingsStore.Open(folder, log);
            // Warnings count as well as errors, so an entry dropped with a warning also fails the
            // round.
            Assert.True(log.ErrorCount == 0 && log.WarningCount == 0, $"kill {kill}: the file did not open cleanly: {log.Recent.FirstOrDefault().Message}");
            Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
            int owned = Enumerable.Range(1, 20).Where(look => settings.GetInt("MONSTER" + look) == 1).Sum(look => prices[look]);
            // Buying moves value from gems to looks and refunding moves it back, so the sum holds
            // between purchases. With one look of price 150 owned, 99,850 gems must remain. A file
            // holding just half a purchase breaks the sum.
            Assert.True(settings.GetInt("GEMS") + owned == StartingWealth,
                $"kill {kill}: {settings.GetInt("GEMS")} gems and looks worth {owned} do not add up to {StartingWealth}");
            int equipped = settings.GetInt("CURRENTMONSTER");
            // Look 0 needs no ownership entry, and 0 is also what a missing key reads as.
            Assert.True(equipped == 0 || settings.GetInt("MONSTER" + equipped) == 1, $"kill {kill}: look {equipped} is equipped but not owned");
            // The writer's progress is read from the player name, an N followed by the step. The
            // fallback N0 covers a kill before the first name was saved.
            steps = Math.Max(steps, long.Parse(settings.GetString("PlayerName", "N0").TrimStart('N')));
        }
        output.WriteLine($"{Kills} kills, the writer got to step {steps}");
        // Without this, the rounds could pass on a writer that never did any work.
        Assert.True(steps > 0, "the writer never wrote");
    }

    private async Task<int[]> RunAndKillAsync(int seed, int afterMilliseconds)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Slimeherd.SettingsWriter.dll"), folder, seed.ToString() },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var writer = Process.Start(start)!;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // The prices come on the first output line. A null line means the output was closed,
            // so the error stream is read to say why.
            string pricesLine = await writer.StandardOutput.ReadLineAsync(timeout.Token)
                ?? throw new InvalidOperationException($"the writer did not start: {await writer.StandardError.ReadToEndAsync()}");
            // Waiting for this line keeps start-up time out of the delay, so the kill falls while
            // the writer is at work.
            Assert.Equal("writing", await writer.StandardOutput.ReadLineAsync(timeout.Token));
            await Task.Delay(afterMilliseconds);
            // A writer that ended early was not killed, and the round would prove nothing.
            if (writer.HasExited) Assert.Fail($"the writer stopped by itself: {await writer.StandardError.ReadToEndAsync()}");
            return pricesLine["prices ".Length..].Split(',').Select(int.Parse).ToArray();
        }
        finally
        {
            if (!writer.HasExited) writer.Kill();
            // The process must be gone before the caller opens the file, or it could still hold it
            // or be writing to it.
            await writer.WaitForExitAsync();
        }
    }
}

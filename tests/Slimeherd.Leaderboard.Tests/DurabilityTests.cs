using System.Diagnostics;

namespace Slimeherd.Leaderboard.Tests;

public sealed class DurabilityTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Every_answered_save_survives_a_kill_of_the_server_process()
    {
        string database = folder.File("scores.db");
        using Process server = StartServerProcess(database);
        try
        {
            Uri address = await ReadAddressAsync(server);
            using var http = new HttpClient { BaseAddress = address };
            await Task.WhenAll(Enumerable.Range(1, 60).Select(i =>
                http.GetStringAsync($"/leaderboards/save-score.php?str=P{i},device-{i},1,{i * 10},0,g")));
        }
        finally
        {
            server.Kill();
            await server.WaitForExitAsync();
        }
        Assert.True(File.Exists(database + "-wal"), "the process was killed before it could close the database");

        await using LeaderboardServer reopened = await LeaderboardServer.StartAsync(new() { DatabasePath = database });
        using var client = new HttpClient { BaseAddress = reopened.BaseAddress };

        Assert.Equal("61", await client.GetStringAsync("/leaderboards/get-rank.php?score=0&name=&pid=&game=g"));
    }

    private static Process StartServerProcess(string database)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Slimeherd.Leaderboard.dll"), "--urls", "http://127.0.0.1:0", "--db", database },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(start)!;
    }

    private static async Task<Uri> ReadAddressAsync(Process server)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        const string marker = "listening on ";
        while (await server.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                // Keep reading its log so that the process never blocks on a full pipe.
                _ = server.StandardOutput.ReadToEndAsync();
                return new Uri(line[(at + marker.Length)..]);
            }
        }
        throw new InvalidOperationException($"the server process did not start: {await server.StandardError.ReadToEndAsync()}");
    }
}

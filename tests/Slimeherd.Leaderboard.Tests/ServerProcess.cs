using System.Diagnostics;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>The leaderboard server as its own process on a loopback port, so a test can kill it outright.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string database)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Slimeherd.Leaderboard.dll"), "--urls", "http://127.0.0.1:0", "--db", database, "--games", "g,kill",
                "--connections-per-address", "5000", "--requests-per-second", "1000000",
                "--saves-per-minute-per-address", "1000000", "--saves-per-minute-per-device", "1000000" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        try
        {
            return new ServerProcess(process, await ReadAddressAsync(process));
        }
        catch
        {
            process.Kill();
            process.Dispose();
            throw;
        }
    }

    /// <summary>Kills the process without letting it close anything.</summary>
    public async Task KillAsync()
    {
        if (!process.HasExited) process.Kill();
        await process.WaitForExitAsync();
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
                _ = server.StandardError.ReadToEndAsync();
                return new Uri(line[(at + marker.Length)..]);
            }
        }
        throw new InvalidOperationException($"the server process did not start: {await server.StandardError.ReadToEndAsync()}");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }
}

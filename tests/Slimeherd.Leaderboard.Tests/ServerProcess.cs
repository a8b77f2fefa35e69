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

    /// <summary>A server on the SQLite file <paramref name="database"/>.</summary>
    public static Task<ServerProcess> StartAsync(string database) => StartAsync(["--db", database], null);

    /// <summary>A server on the PostgreSQL database of <paramref name="connectionString"/>, handed over in the environment.</summary>
    public static Task<ServerProcess> StartOnPostgresAsync(string connectionString) =>
        StartAsync(["--db-env", "SLIMEHERD_TEST_DATABASE"], ("SLIMEHERD_TEST_DATABASE", connectionString));

    private static async Task<ServerProcess> StartAsync(string[] database, (string Name, string Value)? variable)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] arguments = [Path.Combine(AppContext.BaseDirectory, "Slimeherd.Leaderboard.dll"), "--urls", "http://127.0.0.1:0", .. database, "--games", "g,kill",
            "--connections-per-address", "5000", "--requests-per-second", "1000000",
            "--saves-per-minute-per-address", "1000000", "--saves-per-minute-per-device", "1000000"];
        arguments.ToList().ForEach(start.ArgumentList.Add);
        if (variable is { } set)
        {
            start.Environment[set.Name] = set.Value;
        }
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

using System.Runtime.InteropServices;

namespace Slimeherd.Leaderboard;

/// <summary>The stand-alone server: <c>dotnet run --project src/Slimeherd.Leaderboard -- --urls URL --db FILE</c>.</summary>
internal static class Program
{
    public const int ExitUsage = 2;
    public const int ExitFailure = 1;

    public static async Task<int> Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.Cancel();
        }
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return await RunAsync(args, Console.Out, Console.Error, stop.Token);
    }

    /// <summary>Runs the server until <paramref name="stop"/> is cancelled; returns the exit code.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop)
    {
        LeaderboardServerOptions options;
        try
        {
            ServerCommandLine commandLine = ServerCommandLine.Parse(args);
            if (commandLine.Help)
            {
                output.WriteLine(ServerCommandLine.Usage);
                return 0;
            }
            options = ToOptions(commandLine, output);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }
        return await ServeAsync(options, error, stop);
    }

    private static async Task<int> ServeAsync(LeaderboardServerOptions options, TextWriter error, CancellationToken stop)
    {
        LeaderboardServer server;
        try
        {
            server = await LeaderboardServer.StartAsync(options, stop);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return ExitUsage;
        }
        catch (Exception e)
        {
            error.WriteLine($"The leaderboard server could not start: {e.Message}");
            return ExitFailure;
        }
        await using (server)
        {
            try
            {
                await Task.Delay(Timeout.Infinite, stop);
            }
            catch (OperationCanceledException)
            {
                options.Log?.Invoke("Leaderboard stopping");
            }
        }
        return 0;
    }

    private static LeaderboardServerOptions ToOptions(ServerCommandLine commandLine, TextWriter output) => new()
    {
        Urls = commandLine.Urls,
        DatabasePath = commandLine.DatabasePath,
        CertificatePath = commandLine.CertificatePath,
        CertificateKeyPath = commandLine.CertificateKeyPath,
        CertificatePassword = ReadPassword(commandLine.PasswordVariable),
        Log = line => output.WriteLine(line),
    };

    // The password comes from the environment, never from the command line where other users could see it.
    private static string? ReadPassword(string? variable)
    {
        if (variable is null)
        {
            return null;
        }
        return Environment.GetEnvironmentVariable(variable)
            ?? throw new ArgumentException($"The environment variable {variable} (from --cert-password-env) is not set.");
    }
}

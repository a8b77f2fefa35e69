/*
 * Runs the leaderboard server, or makes one backup, as a console process. Main turns termination
 * signals into a cancellation token and hands over to RunAsync, which parses the arguments, builds
 * the options and then takes the help, backup or serving path. Bad input travels as
 * ArgumentException and ends as a usage exit code; other failures while starting or backing up
 * become a failure code.
 */
using System.Runtime.InteropServices;

namespace Slimeherd.Leaderboard;

/// <summary>The stand-alone server: <c>dotnet run --project src/Slimeherd.Leaderboard -- --urls URL --db FILE</c>.</summary>
internal static class Program
{
    /// <summary>
    /// Returned for arguments or settings that cannot be used; ExitFailure means they were accepted
    /// but the work itself failed.
    /// </summary>
    public const int ExitUsage = 2;
    public const int ExitFailure = 1;

    public static async Task<int> Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext signal)
        {
            // Suppresses the default handling of the signal, which would end the process before
            // RunAsync could stop the server in order.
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
            // Stays inside the try because building the options can also throw ArgumentException,
            // for example when a named environment variable is not set.
            options = ToOptions(commandLine, output);
            if (commandLine.BackupFile is { } backup)
            {
                // The await matters: returning the bare task would leave this try before the
                // backup fails, and its ArgumentException would miss the handler below.
                return await BackupAsync(options, backup, output, error, stop);
            }
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }
        return await ServeAsync(options, error, stop);
    }

    private static async Task<int> BackupAsync(LeaderboardServerOptions options, string file, TextWriter output, TextWriter error, CancellationToken stop)
    {
        try
        {
            await LeaderboardServer.BackupAsync(options, file, stop);
            output.WriteLine($"Backup written to {Path.GetFullPath(file)}");
            return 0;
        }
        catch (ArgumentException)
        {
            // Passed on to RunAsync, which reports it as a usage error; without this clause the
            // general handler below would turn it into ExitFailure.
            throw;
        }
        catch (Exception e)
        {
            error.WriteLine($"The backup could not be made: {e.Message}");
            return ExitFailure;
        }
    }

    private static async Task<int> ServeAsync(LeaderboardServerOptions options, TextWriter error, CancellationToken stop)
    {
        LeaderboardServer server;
        // Only the start is guarded here, so a usage error and a failed start get different exit
        // codes, and the server variable is surely assigned once this block is passed.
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
                // Never completes by itself; cancelling the token is what ends the wait, by an
                // exception that counts as a normal stop with exit code 0.
                await Task.Delay(Timeout.Infinite, stop);
            }
            catch (OperationCanceledException)
            {
                // Written before the enclosing block disposes the server, so the line marks the
                // start of the shutdown, not its end.
                options.Log?.Invoke("Leaderboard stopping");
            }
        }
        return 0;
    }

    private static LeaderboardServerOptions ToOptions(ServerCommandLine commandLine, TextWriter output) => new()
    {
        Urls = commandLine.Urls,
        DatabasePath = commandLine.Database is { } file && !PostgresAddress.IsAddress(file) ? file : null,
        PostgresConnectionString = PostgresConnectionString(commandLine),
        Games = commandLine.Games,
        TrustedProxies = commandLine.TrustedProxies,
        Limits = commandLine.Limits,
        CertificatePath = commandLine.CertificatePath,
        CertificateKeyPath = commandLine.CertificateKeyPath,
        CertificatePassword = ReadPassword(commandLine.PasswordVariable),
        Log = line => output.WriteLine(line),
    };

    /// <summary>
    /// An address given directly as the database wins over the environment variable. Null means
    /// that neither names a PostgreSQL database; a plain file name then reaches DatabasePath in
    /// ToOptions.
    /// </summary>
    private static string? PostgresConnectionString(ServerCommandLine commandLine)
    {
        if (commandLine.Database is { } address && PostgresAddress.IsAddress(address))
        {
            // This address came in with the arguments, so one that carries a password is refused;
            // the same address read from the variable below may have one.
            return PostgresAddress.ToConnectionString(address, passwordAllowed: false);
        }
        if (commandLine.DatabaseVariable is not { } variable)
        {
            return null;
        }
        string value = Environment.GetEnvironmentVariable(variable)
            ?? throw new ArgumentException($"The environment variable {variable} (from --db-env) is not set.");
        if (PostgresAddress.IsAddress(value))
        {
            return PostgresAddress.ToConnectionString(value, passwordAllowed: true);
        }
        try
        {
            // The round trip through the builder checks the text: what it cannot parse throws
            // here, before any server is started.
            return new Npgsql.NpgsqlConnectionStringBuilder(value).ConnectionString;
        }
        catch (ArgumentException)
        {
            // The message of the library could repeat the value, password and all.
            throw new ArgumentException($"The environment variable {variable} (from --db-env) holds neither a postgres:// address nor a PostgreSQL connection string.");
        }
    }

    // The password comes from the environment, never from the command line where other users could see it.
    private static string? ReadPassword(string? variable)
    {
        // No variable named means no password, whereas a named but unset one is an error that
        // RunAsync reports with the usage exit code.
        if (variable is null)
        {
            return null;
        }
        return Environment.GetEnvironmentVariable(variable)
            ?? throw new ArgumentException($"The environment variable {variable} (from --cert-password-env) is not set.");
    }
}

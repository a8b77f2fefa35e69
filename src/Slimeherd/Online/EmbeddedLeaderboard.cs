using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;
using Slimeherd.Game;
using Slimeherd.Leaderboard;

namespace Slimeherd.Desktop.Online;

/// <summary>
/// Chooses the leaderboard server for this run and, when none is configured, starts the game's own server
/// inside this process: on 127.0.0.1 with a free port, its database in the data folder, so the
/// leaderboard works out of the box. An address from the command line comes first, then the stored
/// setting "LeaderboardURL"; the embedded server is the default. The server runs on the thread pool and
/// never touches the game's main thread.
/// </summary>
public sealed class EmbeddedLeaderboard : IDisposable
{
    public const string DatabaseFileName = "leaderboard.db";

    /// <summary>Starting takes a fraction of a second; a start that takes longer than this is given up.</summary>
    public static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(10);

    public static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);

    private readonly LeaderboardServer server;
    private readonly string? temporaryFolder;
    private readonly GameLog log;

    private EmbeddedLeaderboard(LeaderboardServer server, string? temporaryFolder, GameLog log)
    {
        this.server = server;
        this.temporaryFolder = temporaryFolder;
        this.log = log;
    }

    public string Origin => server.Origin;

    /// <summary>
    /// Gives the game its server address for this run. Returns the embedded server when one was started
    /// (dispose it when the game ends), or null when another server is used or the start failed.
    /// </summary>
    public static EmbeddedLeaderboard? Connect(Runtime runtime, string? commandLineAddress, string? dataFolder) =>
        Connect(runtime, commandLineAddress, () => Start(dataFolder, runtime.Log));

    /// <summary>
    /// As <see cref="Connect(Runtime, string?, string?)"/>, with the server of <see cref="StartAhead"/>: the start
    /// that runs while the window opens is waited for here, and disposed of if this run does not use it.
    /// </summary>
    public static EmbeddedLeaderboard? Connect(Runtime runtime, string? commandLineAddress, Task<EmbeddedLeaderboard?> startedAhead)
    {
        var ahead = startedAhead.GetAwaiter().GetResult();
        var used = Connect(runtime, commandLineAddress, () => ahead);
        if (used == null) ahead?.Dispose();
        return used;
    }

    /// <summary>
    /// Starts the game's own server on a worker thread when this run will want it (no address on the command line,
    /// none stored), so it comes up while the window opens; otherwise a finished task with no server.
    /// </summary>
    public static Task<EmbeddedLeaderboard?> StartAhead(string? commandLineAddress, SettingsStore settings, string? dataFolder, GameLog log)
    {
        bool wanted = commandLineAddress == null && LeaderboardAddress.Stored(settings) == null;
        return wanted ? Task.Run(() => Start(dataFolder, log)) : Task.FromResult<EmbeddedLeaderboard?>(null);
    }

    private static EmbeddedLeaderboard? Connect(Runtime runtime, string? commandLineAddress, Func<EmbeddedLeaderboard?> start)
    {
        if (commandLineAddress != null)
        {
            if (LeaderboardAddress.UseForThisRun(runtime, commandLineAddress)) runtime.Log.Info("leaderboard: using the server given by --leaderboard");
            return null;
        }
        if (LeaderboardAddress.Get(runtime) != null)
        {
            runtime.Log.Info($"leaderboard: using the server of the setting '{LeaderboardAddress.SettingsKey}'");
            return null;
        }
        var embedded = start();
        if (embedded != null) LeaderboardAddress.UseForThisRun(runtime, embedded.Origin);
        return embedded;
    }

    /// <summary>Starts the server with its database in <paramref name="dataFolder"/> (a temporary folder when null); null when it cannot start.</summary>
    public static EmbeddedLeaderboard? Start(string? dataFolder, GameLog log)
    {
        string? temporary = dataFolder == null ? Directory.CreateTempSubdirectory("slimeherd-leaderboard-").FullName : null;
        string database = Path.Combine(dataFolder ?? temporary!, DatabaseFileName);
        try
        {
            var server = LeaderboardServer.StartAsync(new LeaderboardServerOptions
            {
                DatabasePath = database,
                // A damaged file must not keep the board offline on every start; a web page must not save through it.
                SetAsideDamagedDatabase = true,
                RefuseBrowserRequests = true,
                Log = line => log.Write(line.StartsWith(LeaderboardServerOptions.WarningPrefix, StringComparison.Ordinal) ? LogLevel.Warning : LogLevel.Info,
                    "leaderboard server: " + line),
            }).WaitAsync(StartLimit).GetAwaiter().GetResult();
            log.Info($"leaderboard: started the game's own server on {server.Origin} with the scores in '{database}'");
            return new EmbeddedLeaderboard(server, temporary, log);
        }
        catch (Exception e) when (e is IOException or ArgumentException or TimeoutException or InvalidOperationException
            or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            log.Error($"leaderboard: the game's own server could not start ({e.Message}); the leaderboard is offline for this run");
            DeleteTemporary(temporary);
            return null;
        }
    }

    public void Dispose()
    {
        try
        {
            server.StopAsync().WaitAsync(StopLimit).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is TimeoutException or IOException or InvalidOperationException or OperationCanceledException)
        {
            log.Warn($"leaderboard: the game's own server did not stop cleanly ({e.Message})");
        }
        DeleteTemporary(temporaryFolder);
    }

    private static void DeleteTemporary(string? folder)
    {
        if (folder == null) return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}


namespace Slimeherd.Leaderboard;

/// <summary>
/// The server's web host leaves the process's signals (Ctrl+C, SIGTERM) alone. The host's default would
/// take them over, so that inside the game a SIGTERM stopped only the server and the game kept running;
/// instead whoever runs the server stops it: the game when it ends, or <see cref="Program"/> on a signal.
/// </summary>
internal sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

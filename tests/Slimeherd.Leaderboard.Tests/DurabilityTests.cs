/*
 * Checks that a save is on disk by the time it is answered. The server runs as a separate process
 * so that it can be killed without any shutdown code running; an in-process server then opens the
 * same file and is asked for a rank that counts the surviving rows.
 */
namespace Slimeherd.Leaderboard.Tests;

public sealed class DurabilityTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Every_answered_save_survives_a_kill_of_the_server_process()
    {
        string database = folder.File("scores.db");
        using (ServerProcess server = await ServerProcess.StartAsync(database))
        {
            using var http = new HttpClient { BaseAddress = server.Address };
            await Task.WhenAll(Enumerable.Range(1, 60).Select(i =>
                http.GetStringAsync($"/leaderboards/save-score.php?str=P{i},device-{i},1,{i * 10},0,g")));
            // WhenAll has returned, so all 60 saves were answered before the kill.
            await server.KillAsync();
        }
        // SQLite removes the -wal file when its last connection closes cleanly, so finding it
        // proves that the kill came first.
        Assert.True(File.Exists(database + "-wal"), "the process was killed before it could close the database");

        await using LeaderboardServer reopened = await LeaderboardServer.StartAsync(OpenLimits.Options(database));
        using var client = new HttpClient { BaseAddress = reopened.BaseAddress };

        // The scores run from 10 to 600, all above 0, so a score of 0 ranks 61st only if all 60
        // rows are there.
        Assert.Equal("61", await client.GetStringAsync("/leaderboards/get-rank.php?score=0&name=&pid=&game=g"));
    }
}

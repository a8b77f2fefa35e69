/*
 * Runs the program's backup command on a SQLite leaderboard in a temporary folder. One test fills
 * the board over HTTP, keeps saving while the backup runs, then opens the copy and checks that its
 * tables agree with each other. The other checks that the command refuses bad paths with exit code
 * 2 and a message.
 */
using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard.Tests;

public sealed class BackupTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_backup_taken_while_saves_go_on_is_a_consistent_board_with_every_save_answered_before_it()
    {
        string path = folder.File("scores.db");
        string backup = folder.File("backups/scores-backup.db");
        await using LeaderboardServer server = await LeaderboardServer.StartAsync(OpenLimits.Options(path));
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // All 300 saves are answered before the backup starts and each has its own name and
        // device, which gives the copy its lower bound of 300 rows.
        await Task.WhenAll(Enumerable.Range(0, 300).Select(i => http.GetStringAsync($"/leaderboards/save-score.php?str=P{i},d{i},1,{i},0,g")));
        using var stop = new CancellationTokenSource();
        Task saving = Task.Run(async () =>
        {
            for (int i = 300; !stop.IsCancellationRequested; i++)
            {
                await http.GetStringAsync($"/leaderboards/save-score.php?str=P{i},d{i % 600},1,{i},0,g");
            }
        });

        int exit = await Program.RunAsync(["--db", path, "--backup", backup], TextWriter.Null, TextWriter.Null, CancellationToken.None);
        await stop.CancelAsync();
        // The token is checked only between requests, so the last save finishes normally. Awaiting
        // the task also brings out any save that failed during the backup.
        await saving;

        Assert.Equal(0, exit);
        Assert.False(File.Exists(backup + ".partial"));
        // Without pooling, disposing the connection closes the file, so it is not still open when
        // the folder is disposed.
        await using var copy = new SqliteConnection($"Data Source={backup};Mode=ReadOnly;Pooling=False");
        await copy.OpenAsync();
        Assert.Equal("ok", Scalar(copy, "PRAGMA integrity_check"));
        long rows = Convert.ToInt64(Scalar(copy, "SELECT COUNT(*) FROM scores WHERE game = 'g'"));
        Assert.InRange(rows, 300, 600);
        // Each of the three levels counts every row once, so each sum must equal the row count. A
        // copy that caught a score without its counts would differ here.
        Assert.Equal(rows, Convert.ToInt64(Scalar(copy, "SELECT SUM(rows) FROM score_counts WHERE game = 'g' AND level = 0")));
        Assert.Equal(rows, Convert.ToInt64(Scalar(copy, "SELECT SUM(rows) FROM score_counts WHERE game = 'g' AND level = 1")));
        Assert.Equal(rows, Convert.ToInt64(Scalar(copy, "SELECT SUM(rows) FROM score_counts WHERE game = 'g' AND level = 2")));
    }

    [Fact]
    public async Task A_backup_is_refused_over_the_database_itself_or_of_a_missing_file()
    {
        string path = folder.File("scores.db");
        var error = new StringWriter();

        Assert.Equal(2, await Program.RunAsync(["--db", path, "--backup", folder.File("copy.db")], TextWriter.Null, error, CancellationToken.None));
        // Starting and stopping a server creates the database, so the second refusal is about the
        // equal paths and not about a missing file.
        await (await LeaderboardServer.StartAsync(new() { DatabasePath = path })).DisposeAsync();
        Assert.Equal(2, await Program.RunAsync(["--db", path, "--backup", path], TextWriter.Null, error, CancellationToken.None));

        Assert.Contains("does not exist", error.ToString());
        Assert.Contains("another file than the database itself", error.ToString());
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

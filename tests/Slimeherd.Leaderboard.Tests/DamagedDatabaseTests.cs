/*
 * Checks how the server starts on a SQLite file that is no longer readable as one. DamagedAsync
 * first lets a real server fill a database and close it, then overwrites the file with a damaged
 * copy and returns its path. One test opens that path in-process with SetAsideDamagedDatabase on
 * and expects a working empty board; the other goes through Program.RunAsync and expects exit code
 * 1 with the file left in place.
 */
using System.Collections.Concurrent;

namespace Slimeherd.Leaderboard.Tests;

public sealed class DamagedDatabaseTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// These names select the arms of the switch in DamagedAsync; "torn page" has no arm of its own
    /// and takes the default one.
    /// </summary>
    public static TheoryData<string> Damages => ["garbage", "truncated", "torn page"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task The_games_own_server_sets_a_damaged_file_aside_starts_an_empty_board_and_says_so(string damage)
    {
        string path = await DamagedAsync(damage);
        // Read before the server starts, because afterwards this path holds the new, empty
        // database.
        byte[] damaged = await File.ReadAllBytesAsync(path);
        var lines = new ConcurrentQueue<string>();

        await using (LeaderboardServer server = await LeaderboardServer.StartAsync(new()
        {
            DatabasePath = path, Games = ["g"], SetAsideDamagedDatabase = true, Log = lines.Enqueue,
        }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            // Rank 1 for a score of 0 means no row ranks above it, so none of the 2000 old rows
            // came through.
            Assert.Equal("1", await http.GetStringAsync("/leaderboards/get-rank.php?score=0&name=&pid=&game=g"));
            Assert.Equal("ok", await http.GetStringAsync("/leaderboards/save-score.php?str=ANA,phone,1,5,0,g"));
        }

        // Byte equality shows that the damaged file was kept whole under the new name, so that
        // something may still be recovered from it.
        Assert.Equal(damaged, await File.ReadAllBytesAsync(path + ".damaged-1"));
        Assert.Contains(lines, line => line.Contains("was damaged") && line.Contains(path + ".damaged-1"));
    }

    [Fact]
    public async Task The_stand_alone_server_refuses_a_damaged_file_with_a_clear_message_and_leaves_it_alone()
    {
        string path = await DamagedAsync("garbage");
        var error = new StringWriter();

        // The token can't be cancelled, so the call has to return by itself, which it does when
        // the start is refused.
        int exit = await Program.RunAsync(["--urls", "http://127.0.0.1:0", "--db", path], TextWriter.Null, error, CancellationToken.None);

        Assert.Equal(1, exit);
        Assert.Contains($"The leaderboard database '{path}' is damaged", error.ToString());
        Assert.Contains("restore the last backup", error.ToString());
        Assert.False(File.Exists(path + ".damaged-1"));
    }

    // A board of 2000 rows, then damaged: overwritten with text, cut in half, or one page in the middle scribbled over.
    private async Task<string> DamagedAsync(string damage)
    {
        string path = folder.File("scores.db");
        // The server must be disposed before the file is read below, so that the rows are in the
        // main file. OpenLimits lets 2000 saves through at once.
        await using (LeaderboardServer server = await LeaderboardServer.StartAsync(OpenLimits.Options(path)))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            await Task.WhenAll(Enumerable.Range(0, 2000).Select(i => http.GetStringAsync($"/leaderboards/save-score.php?str=P{i},d{i},1,{i},0,g")));
        }
        byte[] file = await File.ReadAllBytesAsync(path);
        // The torn page keeps the file's length: for 100,000 bytes, bytes 50,000 to 54,095 become
        // 0x5A and the rest stays. The last slice needs a file of at least 8192 bytes, which the
        // 2000 rows provide.
        byte[] damaged = damage switch
        {
            "garbage" => "this is not a database, it is a shopping list"u8.ToArray(),
            "truncated" => file[..(file.Length / 2)],
            _ => [.. file[..(file.Length / 2)], .. Enumerable.Repeat((byte)0x5A, 4096), .. file[(file.Length / 2 + 4096)..]],
        };
        await File.WriteAllBytesAsync(path, damaged);
        return path;
    }
}

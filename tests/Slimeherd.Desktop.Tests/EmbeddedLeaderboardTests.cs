/*
 * Checks when the desktop game runs a leaderboard server of its own and when it leaves the scores
 * to a known address. The tests hand Connect a headless runtime, an optional address, and either a
 * data folder or a server task from StartAhead. They then look at what comes back (a server or
 * null), at the origin LeaderboardAddress.Get reports for that runtime, and at the files left in
 * the folder. Where a server runs, saving and loading go over real HTTP on loopback. xUnit makes a
 * new instance of the class for each test case, so no folder or host is shared between them.
 */
using Slimeherd.Desktop.Online;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Game;

namespace Slimeherd.Desktop.Tests;

public sealed class EmbeddedLeaderboardTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-embedded-").FullName;
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Runs after the test body has ended, so a server declared there with using is already closed
    /// when the folder holding its database is deleted.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Without_an_address_the_games_own_server_answers_on_loopback_with_its_scores_in_the_data_folder()
    {
        using (var embedded = EmbeddedLeaderboard.Connect(host.Runtime, null, folder))
        {
            Assert.NotNull(embedded);
            // Connect was given no address, yet the runtime now reports one: the origin of the
            // server it started.
            string origin = LeaderboardAddress.Get(host.Runtime)!;
            Assert.Equal(embedded.Origin, origin);
            Assert.StartsWith("http://127.0.0.1:", origin);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
            Assert.Equal("{\"scores\":[]}", await http.GetStringAsync(origin + "/leaderboards/load-scores.php?p=0&game=slimeherd"));
        }
        Assert.True(File.Exists(Path.Combine(folder, EmbeddedLeaderboard.DatabaseFileName)));
        // A stored port would count as a known address on the next start, and then no server would
        // be started at all.
        Assert.False(host.Runtime.Settings.HasKey(LeaderboardAddress.SettingsKey), "the embedded server's port is not stored");
    }

    [Theory]
    [InlineData(Slimeherd.Game.Scenes.OnlineServices.GameName)]
    [InlineData(Slimeherd.Game.Scenes.CaveScene.BoardName)]
    public async Task The_games_own_server_keeps_the_board_of_every_run_scene(string board)
    {
        using var embedded = EmbeddedLeaderboard.Connect(host.Runtime, null, folder);
        Assert.NotNull(embedded);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        // The last of the comma-separated fields names the board, so it has to match the game
        // parameter of the load request below.
        using var save = new StringContent($"str=ANA,phone,1,5,0,{board}", System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
        var answer = await http.PostAsync(embedded.Origin + "/leaderboards/save-score.php", save);
        Assert.True(answer.IsSuccessStatusCode, $"saving to '{board}' was answered {(int)answer.StatusCode}: {await answer.Content.ReadAsStringAsync()}");
        Assert.Contains("\"ANA\"", await http.GetStringAsync(embedded.Origin + $"/leaderboards/load-scores.php?p=0&game={board}"));
    }

    [Fact]
    public async Task A_damaged_database_is_set_aside_with_a_warning_and_the_board_works_on_a_new_one()
    {
        string database = Path.Combine(folder, EmbeddedLeaderboard.DatabaseFileName);
        // Plain text under the database's own file name, written before Connect so that the server
        // meets it when it opens its data.
        await File.WriteAllTextAsync(database, "not a database at all");

        using (var embedded = EmbeddedLeaderboard.Connect(host.Runtime, null, folder))
        {
            Assert.NotNull(embedded);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
            using var save = new StringContent("str=ANA,phone,1,5,0,slimeherd", System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
            Assert.Equal("ok", await (await http.PostAsync(embedded.Origin + "/leaderboards/save-score.php", save)).Content.ReadAsStringAsync());
        }

        // The damaged file is kept with its content unchanged under a numbered name, so nothing a
        // player had is overwritten by the new database.
        Assert.Equal("not a database at all", await File.ReadAllTextAsync(database + ".damaged-1"));
        Assert.Contains(host.Runtime.Log.Recent, entry => entry.Level == LogLevel.Warning && entry.Message.Contains("was damaged"));
    }

    [Fact]
    public void A_given_or_stored_address_is_used_and_no_server_is_started()
    {
        // Connect returns null when an address is given. Only its origin is kept: the path
        // "/any/path" is gone from what Get returns.
        Assert.Null(EmbeddedLeaderboard.Connect(host.Runtime, "https://scores.example.org/any/path", folder));
        Assert.Equal("https://scores.example.org", LeaderboardAddress.Get(host.Runtime));

        // A second host is needed because the first one already uses the given address; here only
        // the settings supply one.
        using var other = new HeadlessHost();
        other.Runtime.Settings.SetString(LeaderboardAddress.SettingsKey, "https://stored.example.org");
        Assert.Null(EmbeddedLeaderboard.Connect(other.Runtime, null, folder));
        Assert.Equal("https://stored.example.org", LeaderboardAddress.Get(other.Runtime));
        // Both calls above were given the same folder, so one missing file shows that neither of
        // them created a database.
        Assert.False(File.Exists(Path.Combine(folder, EmbeddedLeaderboard.DatabaseFileName)));
    }

    [Fact]
    public async Task A_server_started_ahead_is_the_one_the_run_uses_and_none_starts_ahead_where_an_address_is_known()
    {
        // StartAhead needs only settings and a log, not the runtime. Its task is later handed to
        // Connect, which takes the server over and sets the runtime's address.
        var ahead = EmbeddedLeaderboard.StartAhead(null, host.Runtime.Settings, folder, host.Runtime.Log);
        var started = await ahead;
        using (var embedded = EmbeddedLeaderboard.Connect(host.Runtime, null, ahead))
        {
            Assert.NotNull(embedded);
            Assert.Same(started, embedded);
            Assert.Equal(embedded.Origin, LeaderboardAddress.Get(host.Runtime));
        }

        using var stored = new HeadlessHost();
        stored.Runtime.Settings.SetString(LeaderboardAddress.SettingsKey, "https://stored.example.org");
        var none = EmbeddedLeaderboard.StartAhead(null, stored.Runtime.Settings, folder, stored.Runtime.Log);
        Assert.Null(await none);
        // A task that yields null is a valid argument: Connect then returns null too and the
        // stored address stays in use.
        Assert.Null(EmbeddedLeaderboard.Connect(stored.Runtime, null, none));
        Assert.Equal("https://stored.example.org", LeaderboardAddress.Get(stored.Runtime));
        Assert.Null(await EmbeddedLeaderboard.StartAhead("https://scores.example.org", host.Runtime.Settings, folder, host.Runtime.Log));
    }
}

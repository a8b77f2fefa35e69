/*
 * Checks which saves share a row on a board and which score that row keeps. The tests sit in an
 * abstract class, and the two nested classes only choose the fixture, so xUnit runs each test once
 * per store. Tests of one class share a host and stay apart by asking it for a new game name.
 */
namespace Slimeherd.Leaderboard.Tests;

/// <summary>Run on both stores: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class BestScoreTests(LeaderboardHost host)
{
    public sealed class OnSqlite(LeaderboardHost host) : BestScoreTests(host), IClassFixture<LeaderboardHost>;

    public sealed class OnPostgres(PostgresLeaderboardHost host) : BestScoreTests(host), IClassFixture<PostgresLeaderboardHost>;

    [SkippableFact]
    public async Task A_player_on_a_device_keeps_one_row_with_the_best_score_and_its_level()
    {
        string game = host.NewGame();
        await host.SaveOkAsync(game, "ANA", "phone", 100, level: 3, acceptLanguage: "pt-BR");
        await host.SaveOkAsync(game, "ANA", "phone", 50, level: 9, acceptLanguage: "pt-PT");
        await host.SaveOkAsync(game, "ANA", "phone", 100, level: 7);

        // The 50 is lower and the second 100 only ties, so neither replaces the row: level 3 and
        // country "br" stay from the first save.
        Assert.Equal([new PageRow("ANA", "100", 3, 1, "phone", "br")], await host.PageAsync(game, 0));

        await host.SaveOkAsync(game, "ANA", "phone", 150, level: 4, acceptLanguage: "pt-PT");

        // A better score brings its own level and country with it.
        Assert.Equal([new PageRow("ANA", "150", 4, 1, "phone", "pt")], await host.PageAsync(game, 0));
    }

    [SkippableFact]
    public async Task The_same_name_on_another_device_or_another_name_on_the_same_device_is_another_row()
    {
        string game = host.NewGame();
        await host.SaveOkAsync(game, "ANA", "phone", 100);
        await host.SaveOkAsync(game, "ANA", "laptop", 80);
        await host.SaveOkAsync(game, "BEA", "phone", 60);
        // A higher score in another game, which must not appear on this page.
        await host.SaveOkAsync(host.NewGame(), "ANA", "phone", 999);

        IReadOnlyList<PageRow> rows = await host.PageAsync(game, 0);

        Assert.Equal([("ANA", "phone", "100"), ("ANA", "laptop", "80"), ("BEA", "phone", "60")], rows.Select(row => (row.Name, row.Pid, row.Score)));
    }

    [SkippableFact]
    public async Task A_name_is_keyed_after_cleaning_so_spelling_variants_share_the_row()
    {
        string game = host.NewGame();
        await host.SaveOkAsync(game, "ana", "phone", 100);
        // Cleaning drops the space and the semicolon, and the other spelling is put in capitals,
        // so both become ANA and the 120 replaces the 100.
        await host.SaveOkAsync(game, "A N;A", "phone", 120);

        Assert.Equal([("ANA", "120")], (await host.PageAsync(game, 0)).Select(row => (row.Name, row.Score)));
    }
}

/*
 * Checks the order, positions, page limits and ranks of a leaderboard through the host's save,
 * page and rank calls. The tests are written once in an abstract class, and the two nested classes
 * inherit them, each with a host for its own store. Tests of one nested class share that host, so
 * each test takes a new game from NewGame to have an empty board. Saves are awaited one by one
 * where the order of arrival decides the result.
 */
namespace Slimeherd.Leaderboard.Tests;

/// <summary>Run on both stores: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class PagingTests(LeaderboardHost host)
{
    public sealed class OnSqlite(LeaderboardHost host) : PagingTests(host), IClassFixture<LeaderboardHost>;

    public sealed class OnPostgres(PostgresLeaderboardHost host) : PagingTests(host), IClassFixture<PostgresLeaderboardHost>;

    /// <summary>
    /// The skippable attributes are needed because the PostgreSQL host's NewGame skips by throwing,
    /// which a plain fact would report as a failure.
    /// </summary>
    [SkippableFact]
    public async Task Pages_hold_nine_rows_best_first_then_fewer_then_none()
    {
        string game = host.NewGame();
        // Saved out of order: 20 players with the scores 100, 200, ... 2000.
        foreach (int i in Enumerable.Range(1, 20).OrderBy(i => (i * 7) % 20))
        {
            // 7 and 20 share no factor, so each i gets a sort key of its own: 20 comes first (key
            // 0), then 3 (21 % 20 = 1), then 6 (42 % 20 = 2).
            await host.SaveOkAsync(game, $"P{i}", $"device-{i}", i * 100L, level: i);
        }

        IReadOnlyList<PageRow> first = await host.PageAsync(game, 0);
        IReadOnlyList<PageRow> second = await host.PageAsync(game, 1);
        IReadOnlyList<PageRow> last = await host.PageAsync(game, 2);

        Assert.Equal(Enumerable.Range(1, 9), first.Select(row => row.Position));
        Assert.Equal(Enumerable.Range(10, 9), second.Select(row => row.Position));
        Assert.Equal([19, 20], last.Select(row => row.Position));
        Assert.Equal(new PageRow("P20", "2000", 20, 1, "device-20", ""), first[0]);
        Assert.Equal(new PageRow("P1", "100", 1, 20, "device-1", ""), last[1]);
        // Joining the three pages shows that no row is lost or repeated where one page ends and
        // the next begins.
        Assert.Equal(Enumerable.Range(1, 20).Reverse().Select(i => $"{i * 100}"), first.Concat(second).Concat(last).Select(row => row.Score));
        Assert.Empty(await host.PageAsync(game, 3));
        Assert.Empty(await host.PageAsync(game, 9999));
    }

    [SkippableFact]
    public async Task Tied_scores_share_a_position_and_keep_the_order_they_were_reached_in()
    {
        string game = host.NewGame();
        await host.SaveOkAsync(game, "TOP", "d0", 500);
        // Ten rows tied on 300 run over the page boundary; the first saved is listed first.
        for (int i = 1; i <= 10; i++)
        {
            await host.SaveOkAsync(game, $"TIE{i}", $"d{i}", 300);
        }
        await host.SaveOkAsync(game, "LOW", "d11", 100);

        IReadOnlyList<PageRow> rows = [.. await host.PageAsync(game, 0), .. await host.PageAsync(game, 1)];

        Assert.Equal(["TOP", .. Enumerable.Range(1, 10).Select(i => $"TIE{i}"), "LOW"], rows.Select(row => row.Name));
        // A position counts higher scores, not rows or distinct scores: TIE9 opens the second page
        // at 2 rather than 10, and LOW has 11 rows above it, hence 12 rather than 3.
        Assert.Equal([1, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 12], rows.Select(row => row.Position));
    }

    [SkippableFact]
    public async Task A_tie_reached_later_is_listed_later_even_for_an_older_row()
    {
        string game = host.NewGame();
        await host.SaveOkAsync(game, "EARLY", "d1", 100);
        await host.SaveOkAsync(game, "LATE", "d2", 300);
        // The second save under d1 raises the existing row to 300 after LATE got there. Ordering
        // ties by the age of the row would wrongly put EARLY first.
        await host.SaveOkAsync(game, "EARLY", "d1", 300);

        IReadOnlyList<PageRow> rows = await host.PageAsync(game, 0);

        Assert.Equal([("LATE", 1), ("EARLY", 1)], rows.Select(row => (row.Name, row.Position)));
    }

    [SkippableTheory]
    [InlineData(1000, "1")]
    [InlineData(500, "1")]
    [InlineData(499, "2")]
    [InlineData(300, "2")]
    [InlineData(299, "12")]
    [InlineData(100, "12")]
    [InlineData(-1, "13")]
    public async Task Rank_is_one_plus_the_number_of_strictly_higher_scores_of_that_game(long score, string rank)
    {
        string game = host.NewGame();
        await host.SaveOkAsync(game, "TOP", "d0", 500);
        for (int i = 1; i <= 10; i++)
        {
            await host.SaveOkAsync(game, $"TIE{i}", $"d{i}", 300);
        }
        await host.SaveOkAsync(game, "LOW", "d11", 100);
        // A higher score in another game, under an id also used here; if it were counted, a score
        // of 1000 would rank second.
        await host.SaveOkAsync(host.NewGame(), "ELSEWHERE", "d0", 10_000);

        // The score asked for need not be stored: 299 has TOP and the ten ties above it, so 1 + 11
        // = 12, while -1 is below all 12 rows and gets 13.
        Assert.Equal(rank, await host.RankAsync(game, score));
    }

    [SkippableFact]
    public async Task An_empty_leaderboard_has_empty_pages_and_ranks_everyone_first()
    {
        string game = host.NewGame();

        Assert.Empty(await host.PageAsync(game, 0));
        Assert.Equal("1", await host.RankAsync(game, 0));
    }

    [SkippableFact]
    public async Task Scores_keep_every_digit_of_a_64_bit_value()
    {
        string game = host.NewGame();
        await host.SaveOkAsync(game, "MAX", "d1", long.MaxValue);
        await host.SaveOkAsync(game, "NEAR", "d2", long.MaxValue - 1);
        await host.SaveOkAsync(game, "MIN", "d3", long.MinValue);

        IReadOnlyList<PageRow> rows = await host.PageAsync(game, 0);

        Assert.Equal(["9223372036854775807", "9223372036854775806", "-9223372036854775808"], rows.Select(row => row.Score));
        // Both top scores round to the same double, so a comparison in floating point would see a
        // tie and answer 1.
        Assert.Equal("2", await host.RankAsync(game, long.MaxValue - 1));
    }
}

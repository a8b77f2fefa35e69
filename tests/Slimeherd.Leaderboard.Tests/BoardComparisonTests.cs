/*
 * Saves scores through a store, then asks that store and a PlainBoard reading the same database
 * for the same pages and ranks. The nested classes supply the database, and a test must await
 * StartAsync before it touches either side. One test uses chosen edge values, the other random
 * boards; both save through SaveAllAsync and compare through AssertSameAsync. Afterwards the store
 * is closed before the database beneath it is removed.
 */
using CsCheck;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// The pages and ranks found from the bucket counts are exactly those of the plain queries on the
/// same rows: with ties, bucket and octave edges, negative and extreme scores, rows that improved
/// into other buckets and rows deleted by hand. Run on both stores.
/// </summary>
public abstract class BoardComparisonTests : IAsyncLifetime
{
    private const string Game = "compared";

    /// <summary>
    /// Both stay null until StartAsync has finished, so clean-up has to allow for a test that
    /// stopped while opening.
    /// </summary>
    private IScoreStore store = null!;
    private PlainBoard plain = null!;
    /// <summary>
    /// Numbers the random boards. It is raised with Interlocked so that cases running side by side
    /// get games of their own within the one database.
    /// </summary>
    private int games;

    public sealed class OnSqlite : BoardComparisonTests
    {
        private readonly TemporaryFolder folder = new();

        private protected override Task<(IScoreStore, PlainBoard)> OpenAsync()
        {
            string path = folder.File("scores.db");
            // Pooling is off so that the plain connections let go of the file before the folder is
            // disposed.
            return Opened(new LeaderboardServerOptions { DatabasePath = path },
                new PlainBoard(() => new SqliteConnection($"Data Source={path};Pooling=False")));
        }

        protected override Task CloseAsync()
        {
            folder.Dispose();
            return Task.CompletedTask;
        }
    }

    public sealed class OnPostgres : BoardComparisonTests
    {
        /// <summary>
        /// Stays null if creating the database did not succeed, and then there is nothing to
        /// dispose.
        /// </summary>
        private PostgresTestDatabase? database;

        private protected override async Task<(IScoreStore, PlainBoard)> OpenAsync()
        {
            database = await PostgresTestDatabase.CreateAsync();
            string connection = database.ConnectionString;
            return await Opened(new LeaderboardServerOptions { PostgresConnectionString = connection }, new PlainBoard(() => new NpgsqlConnection(connection)));
        }

        protected override async Task CloseAsync()
        {
            if (database is not null)
            {
                await database.DisposeAsync();
            }
        }
    }

    private protected abstract Task<(IScoreStore Store, PlainBoard Plain)> OpenAsync();

    protected abstract Task CloseAsync();

    private protected static async Task<(IScoreStore, PlainBoard)> Opened(LeaderboardServerOptions options, PlainBoard plain) =>
        (await ScoreStores.OpenAsync(options, _ => { }, CancellationToken.None), plain);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (store is not null)
        {
            await store.DisposeAsync();
        }
        await CloseAsync();
    }

    private async Task StartAsync() => (store, plain) = await OpenAsync();

    [SkippableFact]
    public async Task Pages_and_ranks_equal_the_plain_queries_on_ties_edges_improved_and_deleted_rows()
    {
        await StartAsync();
        // Values on both sides of zero, of powers of two (2048, 4096, 2^40) and at the limits of
        // long, where an off-by-one in choosing a bucket would show.
        long[] edges = [0, 1, -1, 2047, 2048, 2049, 4095, 4096, -2048, -2049, 1L << 40, (1L << 40) - 1, long.MaxValue, long.MinValue, long.MaxValue - 1];
        // Ties on the edges, a crowd inside one bucket of a wide octave, and a spread over many octaves.
        IEnumerable<long> scores = edges.SelectMany(edge => Enumerable.Repeat(edge, 3))
            .Concat(Enumerable.Range(0, 300).Select(i => 1_000_000_000L + i % 40))
            .Concat(Enumerable.Range(0, 200).Select(i => (long)Math.Pow(1.37, i % 120) * (i % 3 == 0 ? -1 : 1)));
        // The position in the list becomes the player, so these are 545 separate rows, with the
        // tripled edges in p0 to p44.
        await SaveAllAsync(Game, scores.Select((score, i) => ($"p{i}", score)));
        // The same players in a second game, whose rows must not leak into the pages or ranks of
        // the first.
        await SaveAllAsync("elsewhere", edges.Select((score, i) => ($"p{i}", score)));
        // Some rows improve into higher buckets; others are deleted by hand, as an operator might.
        await SaveAllAsync(Game, Enumerable.Range(0, 60).Select(i => ($"p{i * 7}", 1_000_000_000L + i)));
        // Deletes behind the store's back, so the ranks stay right only if the bucket counts
        // follow changes made directly to the table.
        plain.Execute("DELETE FROM scores WHERE game = @game AND pid IN ('p3', 'p50', 'p400', 'p401')", ("game", Game));

        // Also asks just above each edge, where the rank must differ if rows hold the edge itself.
        // long.MaxValue is left as it is because adding 1 would overflow.
        await AssertSameAsync(Game, [.. edges, .. edges.Select(edge => edge == long.MaxValue ? edge : edge + 1), 999_999_999, 1_000_000_020]);
    }

    [SkippableFact]
    public async Task Any_board_of_saved_scores_pages_and_ranks_as_the_plain_queries()
    {
        await StartAsync();
        // Mixes narrow ranges, which give ties and crowded buckets, with the whole range of long
        // and with powers of two of both signs.
        Gen<long> score = Gen.OneOf(
            Gen.Long[-3000, 3000],
            Gen.Long[1_000_000, 1_000_300],
            Gen.Long,
            Gen.Int[0, 40].Select(bits => 1L << bits),
            Gen.Int[0, 40].Select(bits => -(1L << bits)));
        // Up to 120 saves fall on only 61 possible players, so many boards contain players who
        // save again, with better or worse scores.
        Gen<(int Player, long Score)[]> saves = Gen.Select(Gen.Int[0, 60], score).Array[1, 120];

        await saves.SampleAsync(async board =>
        {
            string game = $"case{Interlocked.Increment(ref games)}";
            await SaveAllAsync(game, board.Select(save => ($"p{save.Player}", save.Score)));
            await AssertSameAsync(game, board.SelectMany(save => new[] { save.Score, save.Score == long.MaxValue ? save.Score : save.Score + 1 }));
        }, iter: Fuzzing.Cases(40));
    }

    private async Task SaveAllAsync(string game, IEnumerable<(string Pid, long Score)> saves)
    {
        // In order, so ties keep a known order; in small groups, so groups share a transaction.
        foreach ((string Pid, long Score)[] group in saves.Chunk(16))
        {
            // The name follows from the player id, so a second save by the same id meets the same
            // row.
            await Task.WhenAll(group.Select(save => store.SaveAsync(new SaveRequest(game, save.Pid, "N" + save.Pid, 1, save.Score, 0, "fr"))));
        }
    }

    private async Task AssertSameAsync(string game, IEnumerable<long> ranksOf)
    {
        long rows = plain.Rows(game);
        // Reckons nine rows to a page and goes one page beyond: 20 rows give pages 0 to 3, the
        // last of which lies past the end.
        for (int page = 0; page <= rows / 9 + 1; page++)
        {
            Assert.Equal(plain.Page(game, page), await store.LoadPageAsync(game, page, CancellationToken.None));
        }
        foreach (long score in ranksOf.Distinct())
        {
            // Asserts on a condition to put the score and game into the message, without which a
            // failing random case would be hard to trace.
            Assert.True(plain.Rank(game, score) == await store.RankOfAsync(game, score, CancellationToken.None), $"rank of {score} in {game}");
        }
    }
}

/*
 * Runs the same store tests on SQLite and on PostgreSQL: the abstract class holds the tests, and
 * the two nested classes only supply the options and any cleanup. A test calls StartAsync first,
 * which fetches the options and opens the store; DisposeAsync then closes the store before the
 * database and the folder go. The tests save verified runs in a fixed order and check the outcome
 * of each, so a later expectation depends on the saves before it.
 */
using System.Text;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>The stores' board of verified scores, the seeds' owners and the device secrets, on SQLite and on PostgreSQL.</summary>
public abstract class VerifiedBoardTests : IAsyncLifetime
{
    private const string Game = "verified";

    private readonly TemporaryFolder folder = new();
    private IScoreStore store = null!;
    /// <summary>
    /// Kept after opening because BackupAsync takes the options of the database, not the open
    /// store.
    /// </summary>
    private LeaderboardServerOptions options = null!;

    public sealed class OnSqlite : VerifiedBoardTests
    {
        private protected override Task<LeaderboardServerOptions> OptionsAsync() =>
            Task.FromResult(new LeaderboardServerOptions { DatabasePath = Folder.File("scores.db") });
    }

    public sealed class OnPostgres : VerifiedBoardTests
    {
        private PostgresTestDatabase? database;

        private protected override async Task<LeaderboardServerOptions> OptionsAsync()
        {
            database = await PostgresTestDatabase.CreateAsync();
            return new LeaderboardServerOptions { PostgresConnectionString = database.ConnectionString };
        }

        /// <summary>
        /// The database is null if its creation failed, and then there is nothing to remove.
        /// </summary>
        protected override async Task CloseAsync()
        {
            if (database is not null)
            {
                await database.DisposeAsync();
            }
        }
    }

    private protected TemporaryFolder Folder => folder;

    private protected abstract Task<LeaderboardServerOptions> OptionsAsync();

    protected virtual Task CloseAsync() => Task.CompletedTask;

    /// <summary>
    /// Does nothing on purpose: the store is opened in the test body, where SkippableFact can turn
    /// a skip exception into a skipped test.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The store is still null if StartAsync failed or skipped; the cleanup after it has to run
        // all the same.
        if (store is not null)
        {
            await store.DisposeAsync();
        }
        await CloseAsync();
        folder.Dispose();
    }

    private async Task StartAsync()
    {
        options = await OptionsAsync();
        store = await ScoreStores.OpenAsync(options, _ => { }, CancellationToken.None);
    }

    /// <summary>
    /// The replay bytes spell out player, seed and score, so a test can tell exactly which run's
    /// replay the store returned.
    /// </summary>
    private static VerifiedScore Run(string pid, ulong seed, long score, int continues = 0) =>
        new(Game, pid, "N" + pid, score, (int)(score / 10), continues, "fr", seed, Encoding.ASCII.GetBytes($"replay of {pid} seed {seed} to {score}"));

    [SkippableFact]
    public async Task Each_player_keeps_the_best_verified_run_and_each_seed_belongs_to_the_first_device_it_verified_for()
    {
        await StartAsync();
        // This seed, 18446744073709551610, is above long.MaxValue. Both databases have signed
        // 64-bit integers, so it shows whether a seed survives storing and loading.
        ulong bigSeed = ulong.MaxValue - 5;
        Assert.Equal(VerifiedOutcome.NewBest, await store.SaveVerifiedAsync(Run("p1", bigSeed, 100)));
        // The identical run sent again is recognised and is not a new best.
        Assert.Equal(VerifiedOutcome.AlreadyVerified, await store.SaveVerifiedAsync(Run("p1", bigSeed, 100)));
        // The seed's owner may use it again: 200 beats its 100. Next, p2 is turned away from the
        // same seed even with 5000, and p1's 150 on another seed loses to its 200.
        Assert.Equal(VerifiedOutcome.NewBest, await store.SaveVerifiedAsync(Run("p1", bigSeed, 200, continues: 1)));
        Assert.Equal(VerifiedOutcome.RunTaken, await store.SaveVerifiedAsync(Run("p2", bigSeed, 5000)));
        Assert.Equal(VerifiedOutcome.NotBetter, await store.SaveVerifiedAsync(Run("p1", 2, 150)));
        Assert.Equal(VerifiedOutcome.NewBest, await store.SaveVerifiedAsync(Run("p2", 3, 300)));
        // An ordinary save without a replay; its 999 would lead the verified board if it were let
        // in.
        await store.SaveAsync(new SaveRequest(Game, "p3", "Np3", 1, 999, 0, "de"));

        IReadOnlyList<ScoreRow> verified = await store.LoadPageAsync(Game, 0, Board.Verified, CancellationToken.None);
        Assert.Equal([("Np2", 300L, 1, 0), ("Np1", 200L, 2, 1)], verified.Select(row => (row.Name, row.Score, row.Position, row.Continues)));
        Assert.All(verified, row => Assert.True(row.Verified));
        Assert.Equal("replay of p1 seed 18446744073709551610 to 200",
            Encoding.ASCII.GetString((await store.LoadReplayAsync(Game, verified[1].VerifiedRun, CancellationToken.None))!));
        // A replay is found only under its own game, even with a valid run number.
        Assert.Null(await store.LoadReplayAsync("elsewhere", verified[1].VerifiedRun, CancellationToken.None));
        // Only p2's 300 is above 250, hence rank 2. For 500 the rank is 1, because the unverified
        // 999 does not count.
        Assert.Equal(2, await store.RankOfAsync(Game, 250, Board.Verified, CancellationToken.None));
        Assert.Equal(1, await store.RankOfAsync(Game, 500, Board.Verified, CancellationToken.None));

        // The board of every score holds the verified ones beside the bare save, which is not verified.
        IReadOnlyList<ScoreRow> every = await store.LoadPageAsync(Game, 0, Board.Every, CancellationToken.None);
        Assert.Equal([("Np3", 999L, false), ("Np2", 300L, true), ("Np1", 200L, true)], every.Select(row => (row.Name, row.Score, row.Verified)));
        // Both boards must point to the same run, so that its replay can be loaded from either.
        Assert.Equal(verified[1].VerifiedRun, every[2].VerifiedRun);
        Assert.Equal(new VerifiedStanding("p1", 200, 200), await store.StandingAsync(Game, "p1", "Np1", bigSeed, CancellationToken.None));
        // An unknown player and an unused seed give an empty standing, not an error.
        Assert.Equal(new VerifiedStanding(null, 0, null), await store.StandingAsync(Game, "p9", "Np9", 77, CancellationToken.None));

        // The player renames the run: it moves to the new name, it is not on the board twice.
        Assert.Equal(VerifiedOutcome.NewBest, await store.SaveVerifiedAsync(Run("p1", bigSeed, 200) with { Name = "RENAMED" }));
        Assert.Equal([("Np2", 300L), ("RENAMED", 200L)],
            (await store.LoadPageAsync(Game, 0, Board.Verified, CancellationToken.None)).Select(row => (row.Name, row.Score)));
    }

    [SkippableFact]
    public async Task A_device_id_stays_bound_to_its_first_secret_and_a_backup_keeps_every_table()
    {
        await StartAsync();
        byte[] first = DeviceSecretRules.Hash(new string('a', 64)), second = DeviceSecretRules.Hash(new string('b', 64));
        Assert.Equal(first, await store.BindDeviceAsync(new DeviceBinding("phone", first)));
        // Binding returns the hash that is in force, not the one sent. The second attempt gets the
        // first hash back, which is how a caller can see that its secret does not match.
        Assert.Equal(first, await store.BindDeviceAsync(new DeviceBinding("phone", second)));
        Assert.Equal(first, await store.DeviceSecretAsync("phone", CancellationToken.None));
        Assert.Null(await store.DeviceSecretAsync("tablet", CancellationToken.None));
        await store.SaveVerifiedAsync(Run("phone", 9, 400));

        string backup = folder.File("backup.db");
        // The backup is taken while the store is open, and it is a SQLite file for both databases:
        // the copy is opened through DatabasePath even when the source is PostgreSQL.
        await ScoreStores.BackupAsync(options, backup, CancellationToken.None);
        await using IScoreStore copy = await ScoreStores.OpenAsync(new LeaderboardServerOptions { DatabasePath = backup }, _ => { }, CancellationToken.None);

        Assert.Equal(await store.LoadPageAsync(Game, 0, Board.Verified, CancellationToken.None), await copy.LoadPageAsync(Game, 0, Board.Verified, CancellationToken.None));
        Assert.Equal(await store.LoadPageAsync(Game, 0, Board.Every, CancellationToken.None), await copy.LoadPageAsync(Game, 0, Board.Every, CancellationToken.None));
        Assert.Equal(first, await copy.DeviceSecretAsync("phone", CancellationToken.None));
        // Seed 9 belongs to phone in the copy too, so tablet is refused although 500 beats 400.
        // This shows that the seeds' owners were backed up, which the pages cannot show.
        Assert.Equal(VerifiedOutcome.RunTaken, await copy.SaveVerifiedAsync(Run("tablet", 9, 500)));
    }
}

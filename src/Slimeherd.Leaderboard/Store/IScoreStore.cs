namespace Slimeherd.Leaderboard;

/// <summary>
/// Where the scores of every game live: one row per game, device and player name, holding that
/// player's best score, beside the row counts of <see cref="ScoreBuckets"/>; and the same for each
/// player's best verified score, with the replay behind it. Device ids are bound to their secret here.
/// </summary>
internal interface IScoreStore : IAsyncDisposable
{
    /// <summary>Saves a score, keeping the better one when the row exists; completes once the save is on disk.</summary>
    Task SaveAsync(SaveRequest save);

    /// <summary>Rows <c>page * 9</c> to <c>page * 9 + 8</c> of the game's board, best first; empty beyond the end.</summary>
    Task<IReadOnlyList<ScoreRow>> LoadPageAsync(string game, int page, Board board, CancellationToken cancel);

    /// <summary>1 + the number of rows of the game's board with a strictly higher score.</summary>
    Task<long> RankOfAsync(string game, long score, Board board, CancellationToken cancel);

    /// <summary>The hash of the secret the device id is bound to, or null while it is bound to none.</summary>
    Task<byte[]?> DeviceSecretAsync(string pid, CancellationToken cancel);

    /// <summary>Binds the device id to the secret's hash if it is free; answers the hash it is bound to, once on disk.</summary>
    Task<byte[]> BindDeviceAsync(DeviceBinding binding);

    /// <summary>Who a replay's seed belongs to on the board and the player's best verified score, as stored now.</summary>
    Task<VerifiedStanding> StandingAsync(string game, string pid, string name, ulong seed, CancellationToken cancel);

    /// <summary>Counts a verified run (see <see cref="VerifiedOutcome"/>); completes once it is on disk.</summary>
    Task<VerifiedOutcome> SaveVerifiedAsync(VerifiedScore score);

    /// <summary>The replay of the verified run with this id on the game's board, or null when there is none.</summary>
    Task<byte[]?> LoadReplayAsync(string game, long id, CancellationToken cancel);
}

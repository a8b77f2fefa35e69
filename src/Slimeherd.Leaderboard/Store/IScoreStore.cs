namespace Slimeherd.Leaderboard;

/// <summary>
/// Where the scores of every game live: one row per game, device and player name, holding that
/// player's best score, beside the row counts of <see cref="ScoreBuckets"/>.
/// </summary>
internal interface IScoreStore : IAsyncDisposable
{
    /// <summary>Saves a score, keeping the better one when the row exists; completes once the save is on disk.</summary>
    Task SaveAsync(SaveRequest save);

    /// <summary>Rows <c>page * 9</c> to <c>page * 9 + 8</c> of the game, best first; empty beyond the end.</summary>
    Task<IReadOnlyList<ScoreRow>> LoadPageAsync(string game, int page, CancellationToken cancel);

    /// <summary>1 + the number of rows of the game with a strictly higher score.</summary>
    Task<long> RankOfAsync(string game, long score, CancellationToken cancel);
}

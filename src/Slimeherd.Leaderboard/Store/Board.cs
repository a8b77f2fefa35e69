namespace Slimeherd.Leaderboard;

/// <summary>Which rows a page or a rank reads: each player's best score, or each player's best verified one.</summary>
internal enum Board
{
    /// <summary>Each player's best score, verified or not (table <c>scores</c>).</summary>
    Every,

    /// <summary>Each player's best score that the server's own run of its replay reached (table <c>verified_scores</c>).</summary>
    Verified,
}

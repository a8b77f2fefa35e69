namespace Slimeherd.Leaderboard;

/// <summary>
/// The rank a score would have, read from "get-rank.php?score=S&amp;name=N&amp;pid=P&amp;game=G".
/// The rank depends on the score and the game only; name and pid must be present but may be empty.
/// </summary>
internal sealed record RankRequest(string Game, long Score)
{
    /// <summary>The request, or null with the reason it is refused.</summary>
    public static RankRequest? Read(QueryParameters query, out string reason)
    {
        string? game = query.Decoded("game");
        string? scoreText = query.Decoded("score");
        long score = 0;
        string? refusal = FieldRules.CheckGame(game)
            ?? (scoreText is null ? "missing score" : null)
            ?? (query.Raw("name") is null ? "missing name" : null)
            ?? (query.Raw("pid") is null ? "missing pid" : null)
            ?? (PlainInteger.TryParseInt64(scoreText!, out score) ? null : "score is not a 64-bit integer");
        reason = refusal ?? "";
        return refusal is null ? new RankRequest(game!, score) : null;
    }
}

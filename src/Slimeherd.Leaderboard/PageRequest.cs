namespace Slimeherd.Leaderboard;

/// <summary>One page of a game's leaderboard, read from "load-scores.php?p=PAGE&amp;game=GAME"; page 0 is the top.</summary>
internal sealed record PageRequest(string Game, int Page)
{
    /// <summary>The request, or null with the reason it is refused.</summary>
    public static PageRequest? Read(QueryParameters query, int deepestPage, out string reason)
    {
        string? game = query.Decoded("game");
        string? pageText = query.Decoded("p");
        int page = 0;
        string? refusal = FieldRules.CheckGame(game)
            ?? (pageText is null ? "missing p" : null)
            ?? (PlainInteger.TryParseInt32(pageText!, out page) && page >= 0 ? null : "p is not a page number (0, 1, 2, ...)")
            ?? (page <= deepestPage ? null : $"p is past the deepest page served ({deepestPage})");
        reason = refusal ?? "";
        return refusal is null ? new PageRequest(game!, page) : null;
    }
}

namespace Slimeherd.Leaderboard;

/// <summary>The replay behind a verified row: "replay.php?game=GAME&amp;id=ID", the id a page gives that row.</summary>
internal sealed record WatchRequest(string Game, long Id)
{
    public static WatchRequest? Read(QueryParameters query, out string reason)
    {
        string? game = query.Decoded("game");
        string? idText = query.Decoded("id");
        long id = 0;
        string? refusal = FieldRules.CheckGame(game)
            ?? (idText is null ? "missing id" : null)
            ?? (PlainInteger.TryParseInt64(idText!, out id) && id > 0 ? null : "id is not the id of a row (1, 2, 3, ...)");
        reason = refusal ?? "";
        return refusal is null ? new WatchRequest(game!, id) : null;
    }
}

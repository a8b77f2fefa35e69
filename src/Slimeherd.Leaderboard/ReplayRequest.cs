namespace Slimeherd.Leaderboard;

/// <summary>A replay sent for a player: "replay.php?game=GAME&amp;pid=PID&amp;name=NAME" with the replay as the body.</summary>
internal sealed record ReplayRequest(string Game, string Pid, string Name)
{
    /// <summary>The request, or null with the reason it is refused; the name is cleaned as a save's is.</summary>
    public static ReplayRequest? Read(QueryParameters query, out string reason)
    {
        string? game = query.Decoded("game");
        string? pid = query.Decoded("pid");
        string name = PlayerName.Clean(query.Decoded("name") ?? "");
        string? refusal = FieldRules.CheckGame(game)
            ?? FieldRules.CheckPid(pid)
            ?? (name.Length == 0 ? "empty name" : null)
            ?? (PlayerName.ShowsAsNothing(name) ? "the name shows as nothing" : null);
        reason = refusal ?? "";
        return refusal is null ? new ReplayRequest(game!, pid!, name) : null;
    }
}

namespace Slimeherd.Leaderboard;

/// <summary>
/// A score the server's own run of a replay reached, for a player of a game: what that run reached (never
/// what the client claimed), the key of its run (its seed; on a day's board, its input records: <see cref="ServedGames.RunKey"/>), and the replay itself, kept while it is the player's best verified run.
/// </summary>
internal sealed record VerifiedScore(string Game, string Pid, string Name, long Score, int Pickups, int Continues, string Locale, ulong Seed, byte[] Replay)
    : StoreWrite;

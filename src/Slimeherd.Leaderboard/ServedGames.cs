using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using Slimeherd.Game;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The boards a server serves: the names in its list, and every day's board ("slimeherd-daily-YYYYMMDD")
/// when the list holds <see cref="DailyRun.BoardPattern"/>. Any day's board can be read; a day's board takes
/// saves and replays only on that day and the next (UTC, by the server's clock), so a run started before
/// midnight can still be sent after it.
/// </summary>
internal sealed class ServedGames
{
    private readonly HashSet<string> names;
    private readonly bool daily;
    private readonly TimeProvider time;

    public ServedGames(IReadOnlyList<string> games, TimeProvider time)
    {
        names = new HashSet<string>(games, StringComparer.Ordinal);
        daily = names.Remove(DailyRun.BoardPattern);
        this.time = time;
    }

    public bool Serves(string game) => names.Contains(game) || IsDaily(game);

    /// <summary>Whether <paramref name="game"/> is a day's board this server serves.</summary>
    public bool IsDaily(string game) => daily && DailyRun.TryReadDay(game, out _);

    /// <summary>Null when <paramref name="game"/> takes saves now; otherwise why it does not.</summary>
    public string? RefusesSaves(string game)
    {
        if (!daily || !DailyRun.TryReadDay(game, out var day))
        {
            return null;
        }
        DateOnly today = DailyRun.DayOf(time.GetUtcNow());
        if (day == today || day == today.AddDays(-1))
        {
            return null;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"the daily board of {day:yyyy-MM-dd} takes no runs now: only today's ({today:yyyy-MM-dd}) and yesterday's take them (UTC)");
    }

    /// <summary>The scene whose runs <paramref name="game"/> ranks: a day's board ranks the day's run.</summary>
    public bool TryGetRunScene(ReplayVerifierOptions verifier, string game, out string? scene)
    {
        if (IsDaily(game))
        {
            return verifier.RunScenes.TryGetValue(DailyRun.BoardPattern, out scene);
        }
        return verifier.RunScenes.TryGetValue(game, out scene);
    }

    /// <summary>
    /// What tells one run of a board from another: its seed, which the game draws anew for every run; on a
    /// day's board, where every player shares the seed, the first eight bytes of the SHA-256 of its input records.
    /// </summary>
    public ulong RunKey(string game, ReplayHead head, Replay? whole) =>
        IsDaily(game) && whole is not null ? BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(whole.Records)) : head.Seed;
}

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

    public bool Serves(string game) => names.Contains(game) || TryGetDay(game, out _);

    /// <summary>The day of <paramref name="game"/> when it is a day's board this server serves.</summary>
    public bool TryGetDay(string game, out DateOnly day)
    {
        day = default;
        return daily && DailyRun.TryReadDay(game, out day);
    }

    /// <summary>
    /// Null when <paramref name="game"/> takes runs (saves and replays) now; otherwise why it does not. Its day,
    /// when it is a day's board, is read once here for the rest of the request.
    /// </summary>
    public string? RefusesRun(string game, out DateOnly? day)
    {
        day = null;
        if (!TryGetDay(game, out DateOnly boardDay))
        {
            return names.Contains(game) ? null : "unknown game";
        }
        day = boardDay;
        DateOnly today = DailyRun.DayOf(time.GetUtcNow());
        if (boardDay == today || boardDay == today.AddDays(-1))
        {
            return null;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"the daily board of {boardDay:yyyy-MM-dd} takes no runs now: only today's ({today:yyyy-MM-dd}) and yesterday's take them (UTC)");
    }

    /// <summary>The scene whose runs a board ranks: a day's board (<paramref name="day"/> set) ranks the day's run.</summary>
    public static bool TryGetRunScene(ReplayVerifierOptions verifier, string game, DateOnly? day, out string? scene) =>
        verifier.RunScenes.TryGetValue(day is null ? game : DailyRun.BoardPattern, out scene);

    /// <summary>
    /// What tells one run of a board from another: its seed, which the game draws anew for every run; on a
    /// day's board (<paramref name="day"/> set), where every player shares the seed, the first eight bytes of
    /// the SHA-256 of its input records.
    /// </summary>
    public static ulong RunKey(DateOnly? day, ReplayHead head, Replay? whole) =>
        day is not null && whole is not null ? BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(whole.Records)) : head.Seed;
}

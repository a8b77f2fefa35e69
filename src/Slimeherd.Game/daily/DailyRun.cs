using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// The day's run: one arena a day that every player plays from the same start, on a board of its own. A day
/// is a UTC date. Its board is "slimeherd-daily-YYYYMMDD"; its seed is the first eight bytes, read as a
/// little-endian unsigned number, of the SHA-256 of that board name in ASCII (so it is the same on every
/// machine and in every version of the runtime, and never a string hash of the process). Every player
/// wears the same look.
/// </summary>
public static class DailyRun
{
    public const string BoardPrefix = "slimeherd-daily-";

    /// <summary>How a list of served boards names every day's board.</summary>
    public const string BoardPattern = BoardPrefix + "YYYYMMDD";

    /// <summary>The look every player wears in the day's run (the first one, which everyone owns).</summary>
    public const int Look = 0;

    private const string DayFormat = "yyyyMMdd";
    private const string ClockKey = "daily:clock";

    /// <summary>The day the game plays when its host gives no clock: a fixed day, so such a host still plays one run.</summary>
    public static readonly DateOnly NoClockDay = new(2027, 1, 1);

    public static string BoardName(DateOnly day) => BoardPrefix + day.ToString(DayFormat, CultureInfo.InvariantCulture);

    public static ulong Seed(DateOnly day) =>
        BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(Encoding.ASCII.GetBytes(BoardName(day))));

    /// <summary>The day of a daily board's name; false for any other name (another board, a date that does not exist).</summary>
    public static bool TryReadDay(string board, out DateOnly day)
    {
        day = default;
        if (!board.StartsWith(BoardPrefix, StringComparison.Ordinal) || board.Length != BoardPrefix.Length + DayFormat.Length) return false;
        var digits = board.AsSpan(BoardPrefix.Length);
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return DateOnly.TryParseExact(digits, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    /// <summary>The UTC day of a moment.</summary>
    public static DateOnly DayOf(DateTimeOffset moment) => DateOnly.FromDateTime(moment.UtcDateTime);

    /// <summary>The host tells the game what day it is now (the desktop: the UTC clock, or <c>--date</c>).</summary>
    public static void UseClock(Runtime runtime, Func<DateOnly> today) => runtime.HostData[ClockKey] = today;

    /// <summary>Today, by the host's clock.</summary>
    public static DateOnly Today(Runtime runtime) =>
        runtime.HostData.TryGetValue(ClockKey, out var clock) && clock is Func<DateOnly> today ? today() : NoClockDay;
}

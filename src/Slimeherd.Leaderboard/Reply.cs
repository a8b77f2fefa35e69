using System.Text;

namespace Slimeherd.Leaderboard;

/// <summary>The answer to one request, and what its log line tells about it.</summary>
internal sealed record Reply(int Status, string ContentType, byte[] Body)
{
    public const string TextType = "text/plain; charset=utf-8";
    public const string JsonType = "application/json; charset=utf-8";
    public const string ReplayType = "application/octet-stream";

    /// <summary>A short hash of the device id for the log line, never the id itself.</summary>
    public string? PidHash { get; init; }

    /// <summary>Why a request was refused, for the log line.</summary>
    public string? Note { get; init; }

    public static Reply Text(int status, string text) => new(status, TextType, Encoding.UTF8.GetBytes(text));

    public static Reply Json(byte[] json) => new(StatusCodes.Status200OK, JsonType, json);

    public static Reply Replay(byte[] replay) => new(StatusCodes.Status200OK, ReplayType, replay);

    /// <summary>A refusal whose short reason is both the body and the log note.</summary>
    public static Reply Refused(int status, string reason) => Text(status, reason) with { Note = reason };
}

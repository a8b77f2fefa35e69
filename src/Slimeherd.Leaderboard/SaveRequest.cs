/*
 * Turns the raw query value of a save into a checked record, or into null with a reason for
 * refusing it. Read cuts the value into fields and decodes them, then FromFields validates them
 * and builds the record. The locale comes from the Accept-Language header, not from the fields.
 */
namespace Slimeherd.Leaderboard;

/// <summary>
/// A score to save, read from "save-score.php?str=NAME,PID,LEVEL,SCORE,CHECK,GAME": six fields,
/// each percent-encoded on its own and joined with ",".
/// </summary>
internal sealed record SaveRequest(string Game, string Pid, string Name, int Level, long Score, int Check, string Locale)
{
    private const int FieldCount = 6;

    /// <summary>The request, or null with the reason it is refused.</summary>
    public static SaveRequest? Read(QueryParameters query, string? acceptLanguage, out string reason)
    {
        string? str = query.Raw("str");
        if (str is null)
        {
            reason = "missing str";
            return null;
        }
        // Splitting comes before decoding, so a comma sent as %2C stays inside its field: "A%2CB"
        // is one name, not two fields.
        string[] fields = str.Split(',').Select(QueryParameters.Decode).ToArray();
        if (fields.Length != FieldCount)
        {
            reason = $"str needs {FieldCount} fields separated by ',' (name, device id, level, score, check, game)";
            return null;
        }
        return FromFields(fields, AcceptLanguage.Region(acceptLanguage), out reason);
    }

    private static SaveRequest? FromFields(string[] fields, string locale, out string reason)
    {
        string name = PlayerName.Clean(fields[0]);
        (string pid, string game) = (fields[1], fields[5]);
        // Zeros are needed because the chain below may stop before a number is parsed; they never
        // reach a record, since a record is built only after all three parses succeed.
        int level = 0, check = 0;
        long score = 0;
        // The first check that fails supplies the reason and ends the chain, so a bad game is
        // reported even when the score is bad too.
        string? refusal = FieldRules.CheckGame(game)
            ?? FieldRules.CheckPid(pid)
            ?? (name.Length == 0 ? "empty name" : null)
            ?? (PlayerName.ShowsAsNothing(name) ? "the name shows as nothing" : null)
            ?? (PlainInteger.TryParseInt32(fields[2], out level) ? null : "level is not a 32-bit integer")
            ?? (PlainInteger.TryParseInt64(fields[3], out score) ? null : "score is not a 64-bit integer")
            ?? (PlainInteger.TryParseInt32(fields[4], out check) ? null : "check is not a 32-bit integer");
        reason = refusal ?? "";
        return refusal is null ? new SaveRequest(game, pid, name, level, score, check, locale) : null;
    }
}

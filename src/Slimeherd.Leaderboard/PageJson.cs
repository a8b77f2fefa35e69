using System.Text.Json;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Writes a page as the game reads it: {"scores":[{"name":..,"score":"digits","level":..,"position":..,"pid":..,"locale":..,
/// "verified":true|false,"continues":..,"id":..}]}. The score is a JSON string so that no reader rounds a 64-bit value.
/// "id" names the verified run behind the row (0 when the row's score is not verified), whose replay
/// "replay.php?game=G&amp;id=ID" gives; older clients skip the three keys they do not know.
/// </summary>
internal static class PageJson
{
    public static byte[] Write(IReadOnlyList<ScoreRow> rows)
    {
        using var buffer = new MemoryStream(128 + rows.Count * 128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("scores");
            foreach (ScoreRow row in rows)
            {
                WriteRow(json, row);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteRow(Utf8JsonWriter json, ScoreRow row)
    {
        json.WriteStartObject();
        json.WriteString("name", row.Name);
        json.WriteString("score", row.Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        json.WriteNumber("level", row.Level);
        json.WriteNumber("position", row.Position);
        json.WriteString("pid", row.Pid);
        json.WriteString("locale", row.Locale);
        json.WriteBoolean("verified", row.Verified);
        json.WriteNumber("continues", row.Continues);
        json.WriteNumber("id", row.VerifiedRun);
        json.WriteEndObject();
    }
}

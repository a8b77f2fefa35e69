using System.Text.Json;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Writes a page as the game reads it: {"scores":[{"name":..,"score":"digits","level":..,"position":..,"pid":..,"locale":..}]}.
/// The score is a JSON string so that no reader rounds a 64-bit value.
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
        json.WriteEndObject();
    }
}

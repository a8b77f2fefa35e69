using System.Text.Json;

namespace Slimeherd.Game;

/// <summary>How pages and rows are read: public fields, exact key names, unknown keys skipped.</summary>
internal static class LeaderBoardJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        MaxDepth = 16,
    };

    /// <summary>The page in <paramref name="json"/>, or null (with the reason) when it is not one.</summary>
    public static LeaderBoard? ReadPage(string json, out string problem)
    {
        problem = "";
        try
        {
            var page = JsonSerializer.Deserialize<LeaderBoard>(json, Options);
            if (page == null) problem = "the page is null";
            else page.scores ??= Array.Empty<LeaderBoardScore>();
            if (page != null && page.scores.Any(row => row == null))
            {
                problem = "a row of the page is null";
                return null;
            }
            return page;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: text that is not valid UTF-16 (a lone surrogate) cannot be read as JSON at all.
            problem = e.Message;
            return null;
        }
    }
}

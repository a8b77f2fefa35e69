namespace Slimeherd.Leaderboard;

/// <summary>
/// The parameters of a raw query string, values kept percent-encoded: the save request joins its
/// encoded fields with "," and must be split before it is decoded.
/// </summary>
internal sealed class QueryParameters
{
    private readonly Dictionary<string, string> rawValues;

    private QueryParameters(Dictionary<string, string> rawValues) => this.rawValues = rawValues;

    /// <summary>Reads "?a=1&amp;b=2"; a parameter given twice makes the query ambiguous and gives null.</summary>
    public static QueryParameters? Parse(string? queryString)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string query = (queryString ?? "").TrimStart('?');
        foreach (string pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=');
            string key = Decode(equals < 0 ? pair : pair[..equals]);
            if (!values.TryAdd(key, equals < 0 ? "" : pair[(equals + 1)..]))
            {
                return null;
            }
        }
        return new QueryParameters(values);
    }

    /// <summary>Percent-decodes one value (RFC 3986: "+" stays "+").</summary>
    public static string Decode(string raw) => Uri.UnescapeDataString(raw);

    public string? Raw(string key) => rawValues.GetValueOrDefault(key);

    public string? Decoded(string key) => Raw(key) is { } raw ? Decode(raw) : null;
}

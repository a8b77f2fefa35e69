namespace Slimeherd.Leaderboard;

/// <summary>
/// The parameters of a query string or a form body, values kept percent-encoded: the save request joins
/// its encoded fields with "," and must be split before it is decoded. Every key and value is checked
/// to decode when the query is read, so a value read later always decodes.
/// </summary>
internal sealed class QueryParameters
{
    private readonly Dictionary<string, string> rawValues;

    private QueryParameters(Dictionary<string, string> rawValues) => this.rawValues = rawValues;

    /// <summary>Reads "a=1&amp;b=2"; null, with the reason, when a parameter is given twice or is not well encoded.</summary>
    public static QueryParameters? Parse(string? queryString, out string reason)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string query = queryString is ['?', ..] ? queryString[1..] : queryString ?? "";
        foreach (string pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=');
            string? key = PercentEncoding.Decode(equals < 0 ? pair : pair.AsSpan(0, equals));
            string raw = equals < 0 ? "" : pair[(equals + 1)..];
            if (key is null || PercentEncoding.Decode(raw) is null)
            {
                reason = "a parameter is not well percent-encoded (UTF-8, every % followed by two hex digits)";
                return null;
            }
            if (!values.TryAdd(key, raw))
            {
                reason = "a parameter is given more than once";
                return null;
            }
        }
        reason = "";
        return new QueryParameters(values);
    }

    /// <summary>Percent-decodes a part of a value that <see cref="Parse"/> has checked.</summary>
    public static string Decode(string checkedRaw) =>
        PercentEncoding.Decode(checkedRaw) ?? throw new ArgumentException("the value was not checked when the query was read", nameof(checkedRaw));

    public string? Raw(string key) => rawValues.GetValueOrDefault(key);

    public string? Decoded(string key) => Raw(key) is { } raw ? Decode(raw) : null;
}

using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Slimeherd.Engine.Services;

/// <summary>
/// Reads the bytes of a settings file: <c>{"ints": {KEY: number, ...}, "strings": {KEY: "text", ...}}</c>.
/// The file is refused as a whole (with the reason) when its meaning is not certain: it is not JSON, a key
/// is given twice, a text is not valid Unicode, a section is not an object. Otherwise every entry that
/// can be read is kept; a value that is plainly what its section wants ("500" or 3.0 among the whole
/// numbers, 10 among the texts) is read as that, and anything else is dropped and named in
/// <see cref="Result.Dropped"/>.
/// </summary>
internal static class SettingsFileReader
{
    public const string IntsSection = "ints";
    public const string StringsSection = "strings";

    /// <summary>What was read: the values, what was read in another form, what was dropped; or why the file is refused.</summary>
    public sealed class Result
    {
        public SortedDictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
        public SortedDictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

        /// <summary>Values read in another form than they were written ("500" read as 500).</summary>
        public List<string> Converted { get; } = new();

        /// <summary>Entries and sections left out, each with why.</summary>
        public List<string> Dropped { get; } = new();

        /// <summary>Null when the file was read, else why it is refused as a whole.</summary>
        public string? Refusal { get; internal set; }
    }

    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Allow,
        MaxDepth = 64,
    };

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var result = new Result();
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        try
        {
            var reader = new Utf8JsonReader(bytes, Options);
            result.Refusal = ReadRoot(ref reader, result);
        }
        catch (JsonException e)
        {
            result.Refusal = "it is not valid JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // Utf8JsonReader.GetString throws this for text that is not valid Unicode (a lone surrogate, bad UTF-8).
            result.Refusal = "it holds text that is not valid Unicode: " + e.Message;
        }
        if (result.Refusal != null)
        {
            result.Ints.Clear();
            result.Strings.Clear();
            result.Converted.Clear();
            result.Dropped.Clear();
        }
        return result;
    }

    private static string? ReadRoot(ref Utf8JsonReader reader, Result result)
    {
        if (!ReadSkippingComments(ref reader, result)) return "the file is empty";
        if (reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
        var sections = new HashSet<string>(StringComparer.Ordinal);
        while (ReadSkippingComments(ref reader, result) && reader.TokenType == JsonTokenType.PropertyName)
        {
            string section = reader.GetString()!;
            if (!sections.Add(section)) return $"the section '{Shorten(section)}' is given twice";
            ReadSkippingComments(ref reader, result);
            string? refusal = section switch
            {
                IntsSection => ReadSection(ref reader, section, result, ReadInt),
                StringsSection => ReadSection(ref reader, section, result, ReadString),
                _ => SkipUnknownSection(ref reader, section, result),
            };
            if (refusal != null) return refusal;
        }
        // The reader itself refuses anything after the root object.
        while (reader.Read()) NoteComment(reader, result);
        return null;
    }

    private delegate void ValueReader(ref Utf8JsonReader reader, string key, Result result);

    private static string? ReadSection(ref Utf8JsonReader reader, string section, Result result, ValueReader readValue)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) return $"'{section}' is not an object";
        var keys = new HashSet<string>(StringComparer.Ordinal);
        while (ReadSkippingComments(ref reader, result) && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            if (!keys.Add(key)) return $"the key '{Shorten(key)}' is given twice in '{section}'";
            ReadSkippingComments(ref reader, result);
            readValue(ref reader, key, result);
        }
        return null;
    }

    private static void ReadInt(ref Utf8JsonReader reader, string key, Result result)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int exact))
        {
            result.Ints[key] = exact;
            return;
        }
        string? written = reader.TokenType switch
        {
            JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
            JsonTokenType.String => $"the text \"{reader.GetString()}\"",
            _ => null,
        };
        if (written == null)
        {
            result.Dropped.Add($"'{Shorten(key)}' in '{IntsSection}': {Describe(reader.TokenType)} is not a whole number");
            reader.Skip();
            return;
        }
        string text = reader.TokenType == JsonTokenType.String ? reader.GetString()! : written;
        if (TryWholeNumber(text, out int value))
        {
            result.Ints[key] = value;
            result.Converted.Add($"'{Shorten(key)}': {Shorten(written)} read as {value}");
        }
        else
        {
            result.Dropped.Add($"'{Shorten(key)}' in '{IntsSection}': {Shorten(written)} is not a whole number from {int.MinValue} to {int.MaxValue}");
        }
    }

    private static void ReadString(ref Utf8JsonReader reader, string key, Result result)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                result.Strings[key] = reader.GetString()!;
                return;
            case JsonTokenType.Number:
                string number = Encoding.UTF8.GetString(reader.ValueSpan);
                result.Strings[key] = number;
                result.Converted.Add($"'{Shorten(key)}': the number {Shorten(number)} read as the text \"{Shorten(number)}\"");
                return;
            default:
                result.Dropped.Add($"'{Shorten(key)}' in '{StringsSection}': {Describe(reader.TokenType)} is not a text");
                reader.Skip();
                return;
        }
    }

    private static string? SkipUnknownSection(ref Utf8JsonReader reader, string section, Result result)
    {
        result.Dropped.Add($"the unknown section '{Shorten(section)}'");
        reader.Skip();
        return null;
    }

    /// <summary>
    /// A whole number written plainly, as a number or a text: "500", " +500 ", 3.0, "-7.00"; not 3.5, not 1e2,
    /// not beyond 32 bits.
    /// </summary>
    private static bool TryWholeNumber(string text, out int value)
    {
        value = 0;
        ReadOnlySpan<char> number = text.AsSpan().Trim();
        int point = number.IndexOf('.');
        if (point >= 0)
        {
            if (number[(point + 1)..].ContainsAnyExcept('0')) return false;
            number = number[..point];
        }
        ReadOnlySpan<char> digits = number.Length > 0 && number[0] is '-' or '+' ? number[1..] : number;
        if (digits.IsEmpty || digits.ContainsAnyExceptInRange('0', '9')) return false;
        return int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Reads the next token that is not a comment; a comment is noted as dropped, since writing the file loses it.</summary>
    private static bool ReadSkippingComments(ref Utf8JsonReader reader, Result result)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.Comment) return true;
            NoteComment(reader, result);
        }
        return false;
    }

    private static void NoteComment(Utf8JsonReader reader, Result result)
    {
        if (reader.TokenType == JsonTokenType.Comment) result.Dropped.Add("a comment");
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "an object",
        _ => token.ToString(),
    };

    /// <summary>Outside text for a log line: short and on one line.</summary>
    internal static string Shorten(string text)
    {
        string flat = text.ReplaceLineEndings(" ");
        return flat.Length <= 40 ? flat : flat[..40] + "...";
    }
}

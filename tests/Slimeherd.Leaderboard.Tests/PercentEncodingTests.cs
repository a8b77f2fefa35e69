using System.Text;
using CsCheck;

namespace Slimeherd.Leaderboard.Tests;

public sealed class PercentEncodingTests
{
    // Well-formed text: any code point but the surrogates, from every plane.
    private static readonly Gen<string> Text = Gen.OneOf(Gen.Int[0, 0xD7FF], Gen.Int[0xE000, 0x10FFFF], Gen.Int[0x20, 0x7E])
        .Select(codePoint => char.ConvertFromUtf32(codePoint)).Array[0, 20].Select(parts => string.Concat(parts));

    // Query text as a hostile client writes it: escapes good and bad, bare bytes, separators.
    private static readonly Gen<string> RawQuery = Gen.OneOf(
            Gen.Char["%&=,+?"].Select(c => c.ToString()),
            Gen.Char["0123456789abcdefABCDEFxyz"].Select(c => c.ToString()),
            Gen.Byte.Select(b => "%" + b.ToString("X2")),
            Gen.Char.Select(c => c.ToString()))
        .Array[0, 30].Select(parts => string.Concat(parts));

    [Fact]
    public void Every_text_the_game_encodes_decodes_to_itself()
    {
        Text.Sample(text => PercentEncoding.Decode(Uri.EscapeDataString(text)) == text, iter: Fuzzing.Cases(2_000));
    }

    [Fact]
    public void Any_query_string_is_read_or_refused_with_a_reason_and_what_is_read_is_well_formed()
    {
        RawQuery.Sample(raw =>
        {
            QueryParameters? query = QueryParameters.Parse(raw, out string reason);
            if (query is null)
            {
                return reason.Length > 0;
            }
            // A value read is text that encodes back to a form that reads the same.
            return raw.Split('&').Select(pair => pair.Split('=', 2)).Where(pair => pair.Length == 2)
                .All(pair => PercentEncoding.Decode(pair[1]) is { } value
                    && PercentEncoding.Decode(Uri.EscapeDataString(value)) == value
                    && !value.EnumerateRunes().Contains(Rune.ReplacementChar) || pair[1].Contains("%EF%BF%BD", StringComparison.OrdinalIgnoreCase));
        }, iter: Fuzzing.Cases(5_000));
    }
}

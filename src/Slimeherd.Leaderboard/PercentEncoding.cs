using System.Text;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Strict percent-decoding (RFC 3986, "+" stays "+"): every "%" starts two hex digits, the bytes are
/// well-formed UTF-8 (no overlong forms, no surrogates), and characters that must be escaped are.
/// Anything else is refused, so two different byte strings never decode to one value.
/// </summary>
internal static class PercentEncoding
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The decoded text, or null when <paramref name="raw"/> is not a well-formed encoding.</summary>
    public static string? Decode(ReadOnlySpan<char> raw)
    {
        if (!raw.Contains('%'))
        {
            return AllPrintableAscii(raw) ? raw.ToString() : null;
        }
        var bytes = new byte[raw.Length];
        int length = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c == '%')
            {
                if (i + 2 >= raw.Length || !char.IsAsciiHexDigit(raw[i + 1]) || !char.IsAsciiHexDigit(raw[i + 2]))
                {
                    return null;
                }
                bytes[length++] = (byte)((HexValue(raw[i + 1]) << 4) | HexValue(raw[i + 2]));
                i += 2;
            }
            else if (IsPrintableAscii(c))
            {
                bytes[length++] = (byte)c;
            }
            else
            {
                return null;
            }
        }
        try
        {
            return StrictUtf8.GetString(bytes, 0, length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static bool AllPrintableAscii(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (!IsPrintableAscii(c))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsPrintableAscii(char c) => c is > ' ' and < '\u007f';

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}

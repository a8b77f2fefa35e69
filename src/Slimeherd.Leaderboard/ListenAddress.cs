/*
 * Turns the text of one listen origin into a scheme flag, an IP address and a port. Parse peels
 * the text from the left: scheme, one trailing slash, then host and port, each step passing on
 * what remains. The untouched input travels along only so that a refusal can quote it.
 */
using System.Globalization;
using System.Net;

namespace Slimeherd.Leaderboard;

/// <summary>One origin to listen on, read from text such as "https://0.0.0.0:8443" or "http://[::1]:0".</summary>
internal sealed record ListenAddress(bool Https, IPAddress Address, int Port)
{
    public bool IsLoopback => IPAddress.IsLoopback(Address);

    /// <summary>Reads an origin; throws <see cref="ArgumentException"/> with a readable reason when it is not one.</summary>
    public static ListenAddress Parse(string url)
    {
        string text = url.Trim();
        bool https = StripScheme(ref text, url);
        if (text.EndsWith('/'))
        {
            text = text[..^1];
        }
        if (text.Contains('/') || text.Contains('?') || text.Contains('#'))
        {
            throw Bad(url, "it must be a scheme, a host and a port only, without a path");
        }
        (string host, string? portText) = SplitHostAndPort(text, url);
        int port = portText is null ? (https ? 443 : 80) : ParsePort(portText, url);
        return new ListenAddress(https, ParseHost(host, url), port);
    }

    private static bool StripScheme(ref string text, string url)
    {
        foreach ((string scheme, bool https) in new[] { ("https://", true), ("http://", false) })
        {
            if (text.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            {
                text = text[scheme.Length..];
                return https;
            }
        }
        throw Bad(url, "it must start with http:// or https://");
    }

    private static (string Host, string? Port) SplitHostAndPort(string text, string url)
    {
        // Brackets keep the colons of an IPv6 address apart from the port's: "[::1]:0" gives host
        // "::1" and port "0", while "[::1]" gives a null port.
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            if (close < 0)
            {
                throw Bad(url, "the IPv6 address has no closing ']'");
            }
            string rest = text[(close + 1)..];
            if (rest.Length > 0 && !rest.StartsWith(':'))
            {
                throw Bad(url, "unexpected text after the IPv6 address");
            }
            return (text[1..close], rest.Length > 0 ? rest[1..] : null);
        }
        int colon = text.LastIndexOf(':');
        return colon < 0 ? (text, null) : (text[..colon], text[(colon + 1)..]);
    }

    private static int ParsePort(string text, string url)
    {
        // Five digits can still exceed the range, so "65536" passes here and fails the comparison
        // below.
        bool digitsOnly = text.Length is > 0 and <= 5 && text.All(char.IsAsciiDigit);
        if (!digitsOnly || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
        {
            throw Bad(url, "the port must be a number from 0 to 65535 (0 = a free port)");
        }
        return port;
    }

    private static IPAddress ParseHost(string host, string url)
    {
        if (host is "*" or "+")
        {
            return IPAddress.IPv6Any;
        }
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return IPAddress.Loopback;
        }
        // A "%" would introduce an IPv6 scope id, which TryParse can accept, so it is refused
        // separately.
        if (host.Length > 0 && IPAddress.TryParse(host, out IPAddress? address) && !host.Contains('%'))
        {
            return address;
        }
        throw Bad(url, "the host must be an IP address, \"localhost\" or \"*\"");
    }

    private static ArgumentException Bad(string url, string reason) =>
        new($"The listen address \"{url}\" is not usable: {reason}.");
}

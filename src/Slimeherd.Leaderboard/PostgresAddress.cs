using Npgsql;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Reads a PostgreSQL address, "postgres://user@host:port/database?host=/socket/folder&amp;sslmode=require",
/// into an Npgsql connection string. On the command line the address may not carry a password, where
/// other users of the machine could read it: that comes from PGPASSWORD, a ~/.pgpass file, or an
/// environment variable that holds the whole address.
/// </summary>
internal static class PostgresAddress
{
    public static bool IsAddress(string text) =>
        text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The connection string; throws <see cref="ArgumentException"/> with the reason when the address is not usable.</summary>
    public static string ToConnectionString(string address, bool passwordAllowed)
    {
        // "postgres://user@/db?host=/socket/folder" names its host in the query; a URI needs one in its place.
        bool hostInQuery = HostIsEmpty(address);
        string parsed = hostInQuery ? address.Insert(address.IndexOf("://", StringComparison.Ordinal) + 3 + AuthorityStart(address), "localhost") : address;
        if (!IsAddress(address) || !Uri.TryCreate(parsed, UriKind.Absolute, out Uri? uri))
        {
            throw Bad("it must look like postgres://user@host:port/database");
        }
        var builder = new NpgsqlConnectionStringBuilder();
        ReadUser(builder, uri.UserInfo, passwordAllowed);
        if (!hostInQuery)
        {
            builder.Host = uri.IdnHost.Trim('[', ']');
        }
        if (!uri.IsDefaultPort && uri.Port > 0)
        {
            builder.Port = uri.Port;
        }
        string database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length == 0 || database.Contains('/'))
        {
            throw Bad("it must name one database after the host, as in postgres://user@host/scores");
        }
        builder.Database = database;
        ReadQuery(builder, uri.Query);
        if (string.IsNullOrEmpty(builder.Host))
        {
            throw Bad("it names no host (a host name, or ?host=/folder/of/the/socket)");
        }
        return builder.ConnectionString;
    }

    // The authority is what follows "://" up to the path or query; its host follows the user's "@".
    private static bool HostIsEmpty(string address)
    {
        int start = address.IndexOf("://", StringComparison.Ordinal) + 3;
        if (start < 3)
        {
            return false;
        }
        int end = address.IndexOfAny(['/', '?'], start);
        string authority = end < 0 ? address[start..] : address[start..end];
        return authority.Length == AuthorityStart(address);
    }

    private static int AuthorityStart(string address)
    {
        int start = address.IndexOf("://", StringComparison.Ordinal) + 3;
        int end = address.IndexOfAny(['/', '?'], start);
        string authority = end < 0 ? address[start..] : address[start..end];
        return authority.LastIndexOf('@') + 1;
    }

    private static void ReadUser(NpgsqlConnectionStringBuilder builder, string userInfo, bool passwordAllowed)
    {
        if (userInfo.Length == 0)
        {
            return;
        }
        int colon = userInfo.IndexOf(':');
        builder.Username = Uri.UnescapeDataString(colon < 0 ? userInfo : userInfo[..colon]);
        if (colon >= 0)
        {
            if (!passwordAllowed)
            {
                throw Bad("a password on the command line can be read by every user of the machine: " +
                    "put it in PGPASSWORD or ~/.pgpass, or the whole address in an environment variable named by --db-env");
            }
            builder.Password = Uri.UnescapeDataString(userInfo[(colon + 1)..]);
        }
    }

    private static void ReadQuery(NpgsqlConnectionStringBuilder builder, string query)
    {
        foreach (string pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=', 2);
            string value = parts.Length == 2 ? Uri.UnescapeDataString(parts[1]) : "";
            switch (parts[0])
            {
                case "host":
                    builder.Host = value;
                    break;
                case "port" when int.TryParse(value, out int port) && port is > 0 and <= 65535:
                    builder.Port = port;
                    break;
                case "sslmode" when Enum.TryParse(value.Replace("-", ""), ignoreCase: true, out SslMode mode):
                    builder.SslMode = mode;
                    break;
                default:
                    throw Bad($"\"{LogText.Escape(pair, 60)}\" is not understood (host=, port= and sslmode= are)");
            }
        }
    }

    private static ArgumentException Bad(string reason) => new($"The PostgreSQL address is not usable: {reason}.");
}

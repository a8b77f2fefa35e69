/*
 * Turns the argument list into one settings record, or throws an ArgumentException whose message
 * names the problem. Parse first collects the options as text by name, with SplitOption and
 * NextValue finding each value. FromValues then applies the rules that span several options and
 * hands lists and numbers to GamesOf, ProxiesOf and LimitsOf. A request for help skips that second
 * stage. Nothing here opens a file, reads an environment variable or contacts a database; paths
 * and variable names are passed on as given.
 */
using System.Net;

namespace Slimeherd.Leaderboard;

/// <summary>The options of the stand-alone server, read from its command line.</summary>
internal sealed record ServerCommandLine(
    IReadOnlyList<string> Urls,
    string? Database,
    string? DatabaseVariable,
    string? BackupFile,
    string? CertificatePath,
    string? CertificateKeyPath,
    string? PasswordVariable,
    IReadOnlyList<string> Games,
    IReadOnlyList<IPAddress> TrustedProxies,
    LeaderboardLimits Limits,
    bool Help)
{
    /// <summary>
    /// The defaults quoted here are plain text, while LimitsOf takes the real ones from
    /// LeaderboardLimits and GamesOf from LeaderboardServerOptions, so a changed default has to be
    /// changed here as well.
    /// </summary>
    public const string Usage = """
        Slimeherd leaderboard server

        Usage: Slimeherd.Leaderboard --urls URL[;URL...] --db FILE|ADDRESS [options]
               Slimeherd.Leaderboard --db FILE|ADDRESS --backup FILE

          --urls URL             origins to listen on, separated by ";", e.g. https://0.0.0.0:443 or http://127.0.0.1:8080;
                                 port 0 picks a free port; plain http only on loopback addresses
          --db FILE              the SQLite database file (created when missing)
          --db ADDRESS           a PostgreSQL database: postgres://user@host:port/database[?host=/socket/folder&sslmode=require]
                                 (the password comes from PGPASSWORD or ~/.pgpass, never from the command line)
          --db-env NAME          name of the environment variable that holds the PostgreSQL address or connection string
          --backup FILE          write a consistent copy of the board to the SQLite file FILE and exit; safe while a server runs
          --cert FILE            certificate for https: PKCS#12 (.pfx, .p12) or PEM (.pem, .crt, .cer)
          --cert-key FILE        PEM private key, when it is not inside the --cert file
          --cert-password-env NAME
                                 name of the environment variable that holds the certificate password
          --games NAME[,NAME...] the boards served (default: slimeherd)
          --trusted-proxy IP[,IP...]
                                 reverse proxies whose X-Forwarded-For names the client
          --connections-per-address N   (default 32)     --max-connections N   (default 10000)
          --idle-timeout SECONDS        (default 5)      --requests-per-second N (per address, default 20)
          --saves-per-minute-per-address N (default 20)  --saves-per-minute-per-device N (default 5)
          --deepest-page N              (default 9999)
          --help                 show this text
        """;

    /// <summary>
    /// Parse accepts a value option only if it is listed here. A new one also has to be read in
    /// FromValues or one of its helpers, otherwise it would be accepted without effect.
    /// </summary>
    private static readonly string[] ValueOptions =
    [
        "--urls", "--db", "--db-env", "--backup", "--cert", "--cert-key", "--cert-password-env", "--games", "--trusted-proxy",
        "--connections-per-address", "--max-connections", "--idle-timeout", "--requests-per-second",
        "--saves-per-minute-per-address", "--saves-per-minute-per-device", "--deepest-page",
    ];

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a readable reason when they are wrong.</summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args)
    {
        // Names compare ordinally, so "--DB" is an unknown option and not another spelling of
        // "--db".
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        bool help = false;
        for (int i = 0; i < args.Count; i++)
        {
            (string name, string? inlineValue) = SplitOption(args[i]);
            // The null test applies to both spellings, so "--help=yes" falls through and is
            // refused as unknown.
            if (name is "--help" or "-h" && inlineValue is null)
            {
                help = true;
                // Reading goes on after help, so a later unknown, repeated or valueless option
                // still throws; only the checks in FromValues are skipped.
                continue;
            }
            if (!ValueOptions.Contains(name))
            {
                throw new ArgumentException($"Unknown option \"{args[i]}\".");
            }
            // NextValue advances i past the value it takes, which keeps the loop from reading that
            // value as an option.
            string value = inlineValue ?? NextValue(args, ref i);
            // Covers both ways of giving nothing: "--db=" yields an empty inline value, and "--db"
            // at the end or before another option yields "" from NextValue.
            if (value.Length == 0)
            {
                throw new ArgumentException($"The option {name} needs a value.");
            }
            // The inline and separate forms share one key, so "--db=a --db b" is refused rather
            // than letting the last one win.
            if (!values.TryAdd(name, value))
            {
                throw new ArgumentException($"The option {name} is given twice.");
            }
        }
        return help ? HelpOnly() : FromValues(values);
    }

    // The value after an option, or "" when the option is last or followed by another option.
    private static string NextValue(IReadOnlyList<string> args, ref int i) =>
        i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";

    /// <summary>
    /// Cuts at the first "=" only, so "--cert=a=b" gives "--cert" and "a=b". The inline form is
    /// also the way to pass a value that itself starts with "--", which NextValue would take for
    /// the next option.
    /// </summary>
    private static (string Name, string? Value) SplitOption(string arg)
    {
        int equals = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Checks run in a fixed order, so with several mistakes the first one found here is the one
    /// reported.
    /// </summary>
    private static ServerCommandLine FromValues(Dictionary<string, string> values)
    {
        string? backup = values.GetValueOrDefault("--backup");
        string? urls = values.GetValueOrDefault("--urls");
        // A backup run does not listen, so --backup lifts the need for --urls; the database is
        // required either way.
        if (urls is null && backup is null)
        {
            throw new ArgumentException("The option --urls is missing.");
        }
        (string? database, string? databaseVariable) = (values.GetValueOrDefault("--db"), values.GetValueOrDefault("--db-env"));
        if (database is null && databaseVariable is null)
        {
            throw new ArgumentException("The option --db is missing (or --db-env).");
        }
        if (database is not null && databaseVariable is not null)
        {
            throw new ArgumentException("Give --db or --db-env, not both.");
        }
        string? certificate = values.GetValueOrDefault("--cert");
        if (certificate is null && (values.ContainsKey("--cert-key") || values.ContainsKey("--cert-password-env")))
        {
            throw new ArgumentException("--cert-key and --cert-password-env need --cert.");
        }
        // Without --urls the list is empty, never null. "a; b;" gives "a" and "b", as blanks are
        // trimmed and empty pieces dropped.
        string[] urlList = (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new ServerCommandLine(urlList, database, databaseVariable, backup, certificate, values.GetValueOrDefault("--cert-key"),
            values.GetValueOrDefault("--cert-password-env"), GamesOf(values), ProxiesOf(values), LimitsOf(values), Help: false);
    }

    /// <summary>
    /// The default boards apply only when --games is absent; a given list replaces them and is not
    /// added to them.
    /// </summary>
    private static IReadOnlyList<string> GamesOf(Dictionary<string, string> values) =>
        values.GetValueOrDefault("--games")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        ?? LeaderboardServerOptions.DefaultGames;

    /// <summary>
    /// Without the option the list is empty. One entry that is not an IP address fails the whole
    /// command line, and ToArray makes that happen here, inside Parse, instead of when the list is
    /// first enumerated.
    /// </summary>
    private static IReadOnlyList<IPAddress> ProxiesOf(Dictionary<string, string> values) =>
        (values.GetValueOrDefault("--trusted-proxy") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(text => IPAddress.TryParse(text, out IPAddress? address)
                ? address
                : throw new ArgumentException($"The option --trusted-proxy needs IP addresses, not \"{LogText.Escape(text, 60)}\"."))
            .ToArray();

    /// <summary>
    /// Starts from a fresh LeaderboardLimits, so an option that is not given keeps the value
    /// defined there.
    /// </summary>
    private static LeaderboardLimits LimitsOf(Dictionary<string, string> values)
    {
        var defaults = new LeaderboardLimits();
        // An absent option gives the fallback; "12" gives 12; "-1", "abc" or a number beyond 32
        // bits throws. Zero passes here, so any stricter bound has to come from the Check call
        // below.
        int Number(string option, int fallback) => values.GetValueOrDefault(option) is not { } text ? fallback
            : PlainInteger.TryParseInt32(text, out int number) && number >= 0 ? number
            : throw new ArgumentException($"The option {option} needs a whole number, not \"{LogText.Escape(text, 60)}\".");
        var limits = new LeaderboardLimits
        {
            ConnectionsPerAddress = Number("--connections-per-address", defaults.ConnectionsPerAddress),
            MaxConnections = Number("--max-connections", defaults.MaxConnections),
            IdleTimeout = TimeSpan.FromSeconds(Number("--idle-timeout", (int)defaults.IdleTimeout.TotalSeconds)),
            RequestsPerSecondPerAddress = Number("--requests-per-second", defaults.RequestsPerSecondPerAddress),
            SavesPerMinutePerAddress = Number("--saves-per-minute-per-address", defaults.SavesPerMinutePerAddress),
            SavesPerMinutePerDevice = Number("--saves-per-minute-per-device", defaults.SavesPerMinutePerDevice),
            DeepestPage = Number("--deepest-page", defaults.DeepestPage),
        };
        // Runs once every limit has its final value, so it covers defaults and given numbers
        // alike.
        limits.Check();
        return limits;
    }

    /// <summary>
    /// Everything but Help is an empty filler, including a null Database and DatabaseVariable, a
    /// pair FromValues never returns. Callers therefore have to test Help before using the rest.
    /// </summary>
    private static ServerCommandLine HelpOnly() => new([], null, null, null, null, null, null, [], [], new LeaderboardLimits(), Help: true);
}

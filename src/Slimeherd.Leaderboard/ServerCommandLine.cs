namespace Slimeherd.Leaderboard;

/// <summary>The options of the stand-alone server, read from its command line.</summary>
internal sealed record ServerCommandLine(
    IReadOnlyList<string> Urls, string DatabasePath, string? CertificatePath, string? CertificateKeyPath, string? PasswordVariable, bool Help)
{
    public const string Usage = """
        Slimeherd leaderboard server

        Usage: Slimeherd.Leaderboard --urls URL[;URL...] --db FILE [--cert FILE [--cert-key FILE] [--cert-password-env NAME]]

          --urls URL             origins to listen on, separated by ";", e.g. https://0.0.0.0:443 or http://127.0.0.1:8080;
                                 port 0 picks a free port; plain http only on loopback addresses
          --db FILE              the SQLite database file (created when missing)
          --cert FILE            certificate for https: PKCS#12 (.pfx, .p12) or PEM (.pem, .crt, .cer)
          --cert-key FILE        PEM private key, when it is not inside the --cert file
          --cert-password-env NAME
                                 name of the environment variable that holds the certificate password
          --help                 show this text
        """;

    private static readonly string[] ValueOptions = ["--urls", "--db", "--cert", "--cert-key", "--cert-password-env"];

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a readable reason when they are wrong.</summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        bool help = false;
        for (int i = 0; i < args.Count; i++)
        {
            (string name, string? inlineValue) = SplitOption(args[i]);
            if (name is "--help" or "-h" && inlineValue is null)
            {
                help = true;
                continue;
            }
            if (!ValueOptions.Contains(name))
            {
                throw new ArgumentException($"Unknown option \"{args[i]}\".");
            }
            string value = inlineValue ?? NextValue(args, ref i);
            if (value.Length == 0)
            {
                throw new ArgumentException($"The option {name} needs a value.");
            }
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

    private static (string Name, string? Value) SplitOption(string arg)
    {
        int equals = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    private static ServerCommandLine FromValues(Dictionary<string, string> values)
    {
        string urls = values.GetValueOrDefault("--urls") ?? throw new ArgumentException("The option --urls is missing.");
        string database = values.GetValueOrDefault("--db") ?? throw new ArgumentException("The option --db is missing.");
        string? certificate = values.GetValueOrDefault("--cert");
        if (certificate is null && (values.ContainsKey("--cert-key") || values.ContainsKey("--cert-password-env")))
        {
            throw new ArgumentException("--cert-key and --cert-password-env need --cert.");
        }
        string[] urlList = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new ServerCommandLine(urlList, database, certificate, values.GetValueOrDefault("--cert-key"), values.GetValueOrDefault("--cert-password-env"), Help: false);
    }

    private static ServerCommandLine HelpOnly() => new([], "", null, null, null, Help: true);
}

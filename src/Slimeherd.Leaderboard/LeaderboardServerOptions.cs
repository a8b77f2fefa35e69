namespace Slimeherd.Leaderboard;

/// <summary>How a <see cref="LeaderboardServer"/> listens, where it keeps its scores, what it allows and where it logs.</summary>
public sealed class LeaderboardServerOptions
{
    /// <summary>The address the game uses for its embedded server: loopback, a free port chosen by the system.</summary>
    public const string EmbeddedUrl = "http://127.0.0.1:0";

    /// <summary>The arena's board, the one the game's own client asks for unless it plays the cave.</summary>
    public const string DefaultGame = "slimeherd";

    /// <summary>The cave's board.</summary>
    public const string CaveGame = "slimeherd-cave";

    /// <summary>Every day's board of the day's run ("slimeherd-daily-YYYYMMDD"), as a list of served games names it.</summary>
    public const string DailyGames = Game.DailyRun.BoardPattern;

    /// <summary>The boards of the game itself, served unless a list is given.</summary>
    public static readonly IReadOnlyList<string> DefaultGames = [DefaultGame, CaveGame, DailyGames];

    /// <summary>
    /// Origins to listen on, such as "https://0.0.0.0:443" or "http://127.0.0.1:0" (port 0 = a free port).
    /// The host must be an IP address, "localhost" or "*"; plain http is only allowed on loopback addresses.
    /// </summary>
    public IReadOnlyList<string> Urls { get; init; } = [EmbeddedUrl];

    /// <summary>The SQLite database file; it and its folder are created when missing. Null when <see cref="PostgresConnectionString"/> is given.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>An Npgsql connection string of the PostgreSQL database to use instead of a SQLite file.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>
    /// A damaged SQLite file is renamed to "FILE.damaged-N" and a new empty board is started (the game's own
    /// server does this); when false the server refuses to start on it.
    /// </summary>
    public bool SetAsideDamagedDatabase { get; init; }

    /// <summary>
    /// Refuses every request that a web browser could have sent (one with an Origin or a Sec-Fetch header, or
    /// addressed to a host name other than the loopback ones), so that no web page can save through a server
    /// on this machine. The game's own server does this.
    /// </summary>
    public bool RefuseBrowserRequests { get; init; }

    /// <summary>
    /// The boards served, by game name (<see cref="DailyGames"/> stands for every day's board); requests for any
    /// other game are refused.
    /// </summary>
    public IReadOnlyList<string> Games { get; init; } = DefaultGames;

    public LeaderboardLimits Limits { get; init; } = new();

    /// <summary>The clock that says which days' boards take saves.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>
    /// How replays are played again (POST replay.php); null: the server verifies none, refuses replays and
    /// serves every score unverified.
    /// </summary>
    public ReplayVerifierOptions? Verifier { get; init; }

    /// <summary>
    /// Pages and ranks hold only verified scores, each player's best verified one; a bare save counts for
    /// nothing until its replay verifies. Needs <see cref="Verifier"/>.
    /// </summary>
    public bool VerifiedOnly { get; init; }

    /// <summary>
    /// Reverse proxies whose X-Forwarded-For header names the client. Per-address limits then count the
    /// forwarded address, and the proxies' own connections are not capped per address.
    /// </summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>The certificate for https addresses: a PKCS#12 file (.pfx, .p12) or a PEM file (.pem, .crt).</summary>
    public string? CertificatePath { get; init; }

    /// <summary>The PEM private key file when the key is not inside <see cref="CertificatePath"/>.</summary>
    public string? CertificateKeyPath { get; init; }

    /// <summary>The password of the certificate or of its key; never logged.</summary>
    public string? CertificatePassword { get; init; }

    /// <summary>Starts the lines of <see cref="Log"/> that tell of something the server had to mend, such as a damaged file set aside.</summary>
    public const string WarningPrefix = "Warning: ";

    /// <summary>
    /// Receives one short line per request and the server's own messages; null = no log. Lines reach it
    /// through a bounded buffer on a thread of their own, so a slow or stuck log never holds up a request.
    /// </summary>
    public Action<string>? Log { get; init; }
}

namespace Slimeherd.Leaderboard;

/// <summary>How a <see cref="LeaderboardServer"/> listens, where it keeps its scores and where it logs.</summary>
public sealed class LeaderboardServerOptions
{
    /// <summary>The address the game uses for its embedded server: loopback, a free port chosen by the system.</summary>
    public const string EmbeddedUrl = "http://127.0.0.1:0";

    /// <summary>
    /// Origins to listen on, such as "https://0.0.0.0:443" or "http://127.0.0.1:0" (port 0 = a free port).
    /// The host must be an IP address, "localhost" or "*"; plain http is only allowed on loopback addresses.
    /// </summary>
    public IReadOnlyList<string> Urls { get; init; } = [EmbeddedUrl];

    /// <summary>The SQLite database file; it and its folder are created when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The certificate for https addresses: a PKCS#12 file (.pfx, .p12) or a PEM file (.pem, .crt).</summary>
    public string? CertificatePath { get; init; }

    /// <summary>The PEM private key file when the key is not inside <see cref="CertificatePath"/>.</summary>
    public string? CertificateKeyPath { get; init; }

    /// <summary>The password of the certificate or of its key; never logged.</summary>
    public string? CertificatePassword { get; init; }

    /// <summary>Receives one short line per request and the server's own messages; null = no log.</summary>
    public Action<string>? Log { get; init; }
}

using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Slimeherd.Leaderboard;

/// <summary>Loads the certificate that the https addresses present.</summary>
internal static class ServerCertificate
{
    /// <summary>Reads a PKCS#12 or PEM certificate with its private key; throws <see cref="ArgumentException"/> when it cannot.</summary>
    public static X509Certificate2 Load(string path, string? keyPath, string? password)
    {
        if (!File.Exists(path) || (keyPath is not null && !File.Exists(keyPath)))
        {
            throw new ArgumentException($"The certificate file \"{(File.Exists(path) ? keyPath : path)}\" does not exist.");
        }
        try
        {
            X509Certificate2 certificate = IsPem(path) ? LoadPem(path, keyPath, password) : X509CertificateLoader.LoadPkcs12FromFile(path, password);
            if (!certificate.HasPrivateKey)
            {
                certificate.Dispose();
                throw new ArgumentException($"The certificate \"{path}\" has no private key.");
            }
            return certificate;
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            // The message of the platform never contains the password.
            throw new ArgumentException($"The certificate \"{path}\" could not be loaded: {e.Message}", e);
        }
    }

    private static bool IsPem(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".pem" or ".crt" or ".cer";

    private static X509Certificate2 LoadPem(string path, string? keyPath, string? password)
    {
        using X509Certificate2 pem = password is null
            ? X509Certificate2.CreateFromPemFile(path, keyPath)
            : X509Certificate2.CreateFromEncryptedPemFile(path, password, keyPath);
        // A key read from PEM is ephemeral; TLS on some platforms needs it in a PKCS#12 container.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }
}

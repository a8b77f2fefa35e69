/*
 * Makes a short-lived certificate for HTTPS tests and a client that compares hashes instead of
 * checking a chain, so nothing has to be installed on the machine.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>A self-signed certificate for 127.0.0.1, and a client that trusts exactly that certificate.</summary>
public static class TestCertificate
{
    public static X509Certificate2 Create()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Clients match an IP address against the alternative names, not the common name.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Starting five minutes back tolerates small clock differences.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
    }

    public static HttpClient TrustingOnly(X509Certificate2 certificate, Uri baseAddress) => new(new SocketsHttpHandler
    {
        SslOptions = { RemoteCertificateValidationCallback = (_, presented, _, _) => presented?.GetCertHashString() == certificate.GetCertHashString() },
    })
    { BaseAddress = baseAddress };
}

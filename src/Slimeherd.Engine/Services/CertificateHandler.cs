using System.Net.Security;

namespace Slimeherd.Engine.Services;

/// <summary>
/// The validation hook a web request carries. When a secure connection is set up, the platform checks
/// the server's certificate first (chain of trust to a trusted root, validity period, host name); the
/// hook then receives the certificate and the platform's findings and gives the final answer.
/// </summary>
/// <remarks>
/// The hook runs on a worker thread while the connection is being set up, so it must not touch game
/// state. The certificate bytes alone cannot repeat the platform's check (the server's intermediate
/// certificates and the host name are not in them), which is why the findings are handed over.
/// </remarks>
public abstract class CertificateHandler
{
    /// <summary>
    /// Answers whether the connection may go on. <paramref name="certificateData"/> is the server's
    /// certificate (DER); <paramref name="platformErrors"/> is <see cref="SslPolicyErrors.None"/> when the
    /// platform's standard validation accepts it.
    /// </summary>
    public abstract bool ValidateCertificate(byte[] certificateData, SslPolicyErrors platformErrors);
}

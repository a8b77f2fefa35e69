using System.Net.Security;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// The certificate check attached to every leaderboard request: a certificate is accepted exactly when
/// the platform's standard validation (chain of trust to a trusted root, validity period, host name)
/// accepts it, and refused otherwise. It adds no exceptions of its own.
/// </summary>
public sealed class CustomCertificateHandler : CertificateHandler
{
    public override bool ValidateCertificate(byte[] certificateData, SslPolicyErrors platformErrors) =>
        platformErrors == SslPolicyErrors.None;
}

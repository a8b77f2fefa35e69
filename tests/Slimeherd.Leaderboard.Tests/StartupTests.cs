/*
 * Starts LeaderboardServer inside the test process with good and bad options, and checks what it
 * refuses, what it says and what it serves. Each test has its own temporary folder for the
 * database and the certificate files, deleted when the test ends. Refusals are expected as
 * exceptions from StartAsync itself, so a bad option never yields a running server. The successful
 * starts ask for port 0 or leave the addresses at their default, and then read the real address
 * from the server.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Slimeherd.TestSupport;

namespace Slimeherd.Leaderboard.Tests;

public sealed class StartupTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The last case pairs a loopback address with an open one: a single address that is not
    /// loopback is enough to refuse the whole start.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://[::]:0")]
    [InlineData("http://*:0")]
    [InlineData("http://10.1.2.3:0")]
    [InlineData("http://127.0.0.1:0;http://0.0.0.0:0")]
    public async Task Plain_http_on_an_address_that_is_not_loopback_is_refused_before_anything_opens(string urls)
    {
        var options = new LeaderboardServerOptions { Urls = urls.Split(';'), DatabasePath = folder.File("scores.db") };

        var refusal = await Assert.ThrowsAsync<ArgumentException>(() => LeaderboardServer.StartAsync(options));

        Assert.Contains("loopback", refusal.Message);
        // The addresses must be checked before the store is opened, otherwise a refused start
        // would leave a database file behind.
        Assert.False(File.Exists(options.DatabasePath), "no database is created for a refused start");
    }

    /// <summary>
    /// Each case breaks one rule for listen addresses, and the reason is a piece of the message
    /// that tells this refusal from the others.
    /// </summary>
    [Theory]
    [InlineData("https://127.0.0.1:0", "needs a certificate")]
    [InlineData("ftp://127.0.0.1:0", "http:// or https://")]
    [InlineData("http://example.com:80", "IP address")]
    [InlineData("http://127.0.0.1:0/leaderboards", "without a path")]
    [InlineData("http://127.0.0.1:70000", "port")]
    [InlineData("", "No listen address")]
    public async Task Unusable_options_are_refused_with_the_reason(string urls, string reason)
    {
        // Removing empty entries turns the empty string into an empty list, which is the case of
        // no address at all; a plain Split would give one blank address instead.
        var options = new LeaderboardServerOptions { Urls = urls.Split(';', StringSplitOptions.RemoveEmptyEntries), DatabasePath = folder.File("scores.db") };

        var refusal = await Assert.ThrowsAsync<ArgumentException>(() => LeaderboardServer.StartAsync(options));

        Assert.Contains(reason, refusal.Message);
    }

    [Theory]
    [InlineData("http://127.0.0.1:0")]
    [InlineData("http://localhost:0")]
    [InlineData("http://[::1]:0")]
    public async Task Loopback_addresses_get_a_free_port_that_answers(string url)
    {
        // Without IPv6 on the machine this case ends here and counts as passed, not as skipped.
        if (url.Contains("::1") && !Socket.OSSupportsIPv6)
        {
            return;
        }
        await using LeaderboardServer server = await LeaderboardServer.StartAsync(new() { Urls = [url], DatabasePath = folder.File("scores.db"), Games = OpenLimits.Games });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        // Port 0 asks the system for any free port, so BaseAddress has to carry the port that was
        // really bound.
        Assert.NotEqual(0, server.BaseAddress.Port);
        Assert.Equal($"http://{server.BaseAddress.Authority}", server.Origin);
        Assert.Equal("{\"scores\":[]}", await http.GetStringAsync("/leaderboards/load-scores.php?p=0&game=g"));
    }

    [Fact]
    public async Task Scores_are_still_there_after_a_restart()
    {
        // The folders nested/folder do not exist yet, so the server has to create them along with
        // the database.
        var options = new LeaderboardServerOptions { DatabasePath = folder.File("nested/folder/scores.db"), Games = OpenLimits.Games };
        // The block disposes the first server before the second one opens the same file.
        await using (LeaderboardServer first = await LeaderboardServer.StartAsync(options))
        {
            using var http = new HttpClient { BaseAddress = first.BaseAddress };
            Assert.Equal("ok", await http.GetStringAsync("/leaderboards/save-score.php?str=ANA,phone,3,77,0,g"));
        }

        await using LeaderboardServer second = await LeaderboardServer.StartAsync(options);
        using var again = new HttpClient { BaseAddress = second.BaseAddress };

        // Rank 2 for a score of 76 means that one better score, the saved 77, was found; an empty
        // board would answer 1.
        Assert.Equal("2", await again.GetStringAsync("/leaderboards/get-rank.php?score=76&name=&pid=&game=g"));
    }

    [Theory]
    [InlineData("pfx")]
    [InlineData("pem")]
    public async Task Https_serves_the_configured_certificate(string format)
    {
        using X509Certificate2 certificate = TestCertificate.Create();
        // The two formats differ in their files: pfx holds certificate and key behind a password,
        // pem uses a separate key file and no password.
        LeaderboardServerOptions options = format == "pfx" ? Pkcs12Options(certificate, "test-password") : PemOptions(certificate);

        await using LeaderboardServer server = await LeaderboardServer.StartAsync(options);
        using HttpClient http = TestCertificate.TrustingOnly(certificate, server.BaseAddress);

        Assert.Equal("https", server.BaseAddress.Scheme);
        // The request succeeds only if the server presents the configured certificate, because the
        // client accepts no other.
        Assert.Equal("1", await http.GetStringAsync("/leaderboards/get-rank.php?score=1&name=A&pid=p&game=g"));
    }

    [Fact]
    public async Task A_wrong_certificate_password_is_refused_without_showing_it()
    {
        using X509Certificate2 certificate = TestCertificate.Create();
        LeaderboardServerOptions options = Pkcs12Options(certificate, "right-password");

        // Copies the working options and changes only the password, so that nothing else can cause
        // the refusal.
        var refusal = await Assert.ThrowsAsync<ArgumentException>(() => LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Urls = options.Urls,
            DatabasePath = options.DatabasePath,
            CertificatePath = options.CertificatePath,
            CertificatePassword = "wrong-password",
            Games = OpenLimits.Games,
        }));

        Assert.Contains("could not be loaded", refusal.Message);
        // ToString also covers inner exceptions and the stack trace, where a password could show
        // up although the message leaves it out.
        Assert.DoesNotContain("wrong-password", refusal.ToString());
        Assert.DoesNotContain("right-password", refusal.ToString());
    }

    [Fact]
    public async Task A_port_in_use_fails_the_start()
    {
        // The listener takes a free port and holds it until the test ends, so the server is
        // certain to find it occupied.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;

        // ThrowsAny also accepts types derived from IOException, which ThrowsAsync would reject.
        await Assert.ThrowsAnyAsync<IOException>(() =>
            LeaderboardServer.StartAsync(new() { Urls = [$"http://127.0.0.1:{port}"], DatabasePath = folder.File("scores.db") }));
    }

    private LeaderboardServerOptions Pkcs12Options(X509Certificate2 certificate, string password)
    {
        string path = folder.File("server.pfx");
        File.WriteAllBytes(path, certificate.Export(X509ContentType.Pkcs12, password));
        return new() { Urls = ["https://127.0.0.1:0"], DatabasePath = folder.File("scores.db"), Games = OpenLimits.Games, CertificatePath = path, CertificatePassword = password };
    }

    private LeaderboardServerOptions PemOptions(X509Certificate2 certificate)
    {
        string certificatePath = folder.File("server.pem");
        string keyPath = folder.File("server.key");
        File.WriteAllText(certificatePath, certificate.ExportCertificatePem());
        // GetRSAPrivateKey returns null for other kinds of key; the certificate passed in must
        // therefore be an RSA one, as TestCertificate creates.
        File.WriteAllText(keyPath, certificate.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem());
        return new() { Urls = ["https://127.0.0.1:0"], DatabasePath = folder.File("scores.db"), Games = OpenLimits.Games, CertificatePath = certificatePath, CertificateKeyPath = keyPath };
    }
}

using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The leaderboard server: answers the game's save, page and rank requests from a SQLite file.
/// Runs alone (see Program) or inside the game's process on a loopback port.
/// </summary>
public sealed class LeaderboardServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ScoreDatabase database;
    private readonly X509Certificate2? certificate;
    private int stopped;

    private LeaderboardServer(WebApplication app, ScoreDatabase database, X509Certificate2? certificate, IReadOnlyList<Uri> addresses)
    {
        this.app = app;
        this.database = database;
        this.certificate = certificate;
        Addresses = addresses;
    }

    /// <summary>The first origin the server listens on, with the port actually bound, e.g. http://127.0.0.1:43117.</summary>
    public Uri BaseAddress => Addresses[0];

    /// <summary>
    /// <see cref="BaseAddress"/> as text without the trailing "/", e.g. "http://127.0.0.1:43117": what the
    /// game's client takes as its server address.
    /// </summary>
    public string Origin => BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>Every origin the server listens on, in the order of <see cref="LeaderboardServerOptions.Urls"/>.</summary>
    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>
    /// Opens the database and starts listening. Throws <see cref="ArgumentException"/> when the options
    /// are not usable (no address or database file, plain http on an address that is not loopback,
    /// https without a certificate, a certificate that cannot be read); the message says why.
    /// Throws <see cref="IOException"/> when an address cannot be bound.
    /// </summary>
    public static async Task<LeaderboardServer> StartAsync(LeaderboardServerOptions options, CancellationToken cancellationToken = default)
    {
        IReadOnlyList<ListenAddress> addresses = CheckAddresses(options.Urls);
        if (string.IsNullOrWhiteSpace(options.DatabasePath))
        {
            throw new ArgumentException("No database file is given.");
        }
        X509Certificate2? certificate = LoadCertificateIfNeeded(options, addresses);
        ScoreDatabase? database = null;
        WebApplication? app = null;
        try
        {
            database = ScoreDatabase.Open(options.DatabasePath);
            var log = new RequestLog(options.Log);
            app = Build(addresses, certificate, new LeaderboardEndpoints(database, log));
            await app.StartAsync(cancellationToken);
            var server = new LeaderboardServer(app, database, certificate, BoundAddresses(app));
            log.Write($"Leaderboard listening on {string.Join(" ", server.Addresses.Select(address => address.GetLeftPart(UriPartial.Authority)))}");
            return server;
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync();
            }
            if (database is not null)
            {
                await database.DisposeAsync();
            }
            certificate?.Dispose();
            throw;
        }
    }

    /// <summary>Stops taking requests, lets the running ones finish, writes queued saves and closes the database.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1)
        {
            return;
        }
        try
        {
            await app.StopAsync(cancellationToken);
        }
        finally
        {
            await app.DisposeAsync();
            await database.DisposeAsync();
            certificate?.Dispose();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private static IReadOnlyList<ListenAddress> CheckAddresses(IReadOnlyList<string> urls)
    {
        if (urls.Count == 0)
        {
            throw new ArgumentException("No listen address is given.");
        }
        var addresses = new List<ListenAddress>(urls.Count);
        foreach (string url in urls)
        {
            ListenAddress address = ListenAddress.Parse(url);
            if (!address.Https && !address.IsLoopback)
            {
                throw new ArgumentException(
                    $"Plain http is only served on loopback addresses (127.0.0.1, ::1), not on \"{url}\": use https with a certificate.");
            }
            addresses.Add(address);
        }
        return addresses;
    }

    private static X509Certificate2? LoadCertificateIfNeeded(LeaderboardServerOptions options, IReadOnlyList<ListenAddress> addresses)
    {
        if (!addresses.Any(address => address.Https))
        {
            return null;
        }
        if (string.IsNullOrEmpty(options.CertificatePath))
        {
            throw new ArgumentException("An https address needs a certificate file.");
        }
        return ServerCertificate.Load(options.CertificatePath, options.CertificateKeyPath, options.CertificatePassword);
    }

    private static WebApplication Build(IReadOnlyList<ListenAddress> addresses, X509Certificate2? certificate, LeaderboardEndpoints endpoints)
    {
        // The empty builder reads no configuration files, environment variables or command line, so
        // the server behaves the same alone and inside the game's process.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = typeof(LeaderboardServer).Assembly.GetName().Name });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            RequestLimits.Apply(kestrel);
            foreach (ListenAddress address in addresses)
            {
                Listen(kestrel, address, certificate);
            }
        });
        WebApplication app = builder.Build();
        app.Run(endpoints.HandleAsync);
        return app;
    }

    private static void Listen(KestrelServerOptions kestrel, ListenAddress address, X509Certificate2? certificate)
    {
        void Configure(ListenOptions listen)
        {
            listen.Protocols = HttpProtocols.Http1;
            if (address.Https)
            {
                listen.UseHttps(certificate!);
            }
        }
        if (address.Address.Equals(IPAddress.IPv6Any))
        {
            kestrel.ListenAnyIP(address.Port, Configure);
        }
        else
        {
            kestrel.Listen(address.Address, address.Port, Configure);
        }
    }

    private static Uri[] BoundAddresses(WebApplication app)
    {
        ICollection<string> bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return bound.Select(address => new Uri(address)).ToArray();
    }
}

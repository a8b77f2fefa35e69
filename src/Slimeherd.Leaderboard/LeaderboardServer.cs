using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Https;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The leaderboard server: answers the game's save, page and rank requests from a SQLite file or a PostgreSQL database.
/// Runs alone (see Program) or inside the game's process on a loopback port.
/// </summary>
public sealed class LeaderboardServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly IScoreStore store;
    private readonly RequestLog log;
    private readonly IAsyncDisposable[] parts;
    private readonly X509Certificate2? certificate;
    private int stopped;

    private LeaderboardServer(WebApplication app, IScoreStore store, RequestLog log, IAsyncDisposable[] parts, X509Certificate2? certificate, IReadOnlyList<Uri> addresses)
    {
        this.app = app;
        this.store = store;
        this.log = log;
        this.parts = parts;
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
    /// are not usable (no address or database, plain http on an address that is not loopback, https
    /// without a certificate, a certificate that cannot be read, an unusable game name or limit); the
    /// message says why. Throws <see cref="DamagedDatabaseException"/> for a damaged SQLite file that is
    /// not to be set aside, and <see cref="IOException"/> when an address cannot be bound.
    /// </summary>
    public static async Task<LeaderboardServer> StartAsync(LeaderboardServerOptions options, CancellationToken cancellationToken = default)
    {
        IReadOnlyList<ListenAddress> addresses = CheckAddresses(options.Urls);
        CheckOptions(options);
        X509Certificate2? certificate = LoadCertificateIfNeeded(options, addresses);
        var log = new RequestLog(options.Log);
        IScoreStore? store = null;
        LeaderboardEndpoints? endpoints = null;
        ConnectionLimiter? connections = null;
        WebApplication? app = null;
        try
        {
            store = await ScoreStores.OpenAsync(options, log.Write, cancellationToken);
            endpoints = new LeaderboardEndpoints(store, log, options);
            connections = new ConnectionLimiter(options.Limits.ConnectionsPerAddress, options.TrustedProxies, log);
            app = Build(options, addresses, certificate, endpoints, connections, log);
            await app.StartAsync(cancellationToken);
            var server = new LeaderboardServer(app, store, log, [endpoints, new DisposeLater(connections)], certificate, BoundAddresses(app));
            log.Write($"Leaderboard listening on {string.Join(" ", server.Addresses.Select(address => address.GetLeftPart(UriPartial.Authority)))}");
            return server;
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync();
            }
            if (endpoints is not null)
            {
                await endpoints.DisposeAsync();
            }
            connections?.Dispose();
            if (store is not null)
            {
                await store.DisposeAsync();
            }
            await log.DisposeAsync();
            certificate?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes a consistent copy of the board of <paramref name="options"/> to the SQLite file
    /// <paramref name="file"/>, while a server may be running on it.
    /// </summary>
    public static Task BackupAsync(LeaderboardServerOptions options, string file, CancellationToken cancellationToken = default) =>
        ScoreStores.BackupAsync(options, file, cancellationToken);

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
            foreach (IAsyncDisposable part in parts)
            {
                await part.DisposeAsync();
            }
            await store.DisposeAsync();
            await log.DisposeAsync();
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

    private static void CheckOptions(LeaderboardServerOptions options)
    {
        bool sqlite = !string.IsNullOrWhiteSpace(options.DatabasePath);
        bool postgres = !string.IsNullOrWhiteSpace(options.PostgresConnectionString);
        if (sqlite == postgres)
        {
            throw new ArgumentException(sqlite ? "Give either a database file or a PostgreSQL database, not both." : "No database is given.");
        }
        if (options.Games.Count == 0)
        {
            throw new ArgumentException("No game is served: give at least one game name.");
        }
        foreach (string game in options.Games)
        {
            if (FieldRules.CheckGame(game) is { } reason)
            {
                throw new ArgumentException($"The game name \"{LogText.Escape(game, 80)}\" is not usable: {reason}.");
            }
        }
        options.Limits.Check();
    }

    private static WebApplication Build(LeaderboardServerOptions options, IReadOnlyList<ListenAddress> addresses, X509Certificate2? certificate,
        LeaderboardEndpoints endpoints, ConnectionLimiter connections, RequestLog log)
    {
        // The empty builder reads no configuration files, environment variables or command line, so
        // the server behaves the same alone and inside the game's process.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = typeof(LeaderboardServer).Assembly.GetName().Name });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        builder.Services.AddLogging();
        builder.Services.AddRateLimiter(limiter => RequestRateLimit.Configure(limiter, options.Limits, log));
        if (options.RefuseBrowserRequests)
        {
            // A web page that rebinds its own host name to 127.0.0.1 still sends that name.
            builder.Services.AddHostFiltering(hosts => hosts.AllowedHosts = ["127.0.0.1", "localhost", "[::1]"]);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            RequestLimits.Apply(kestrel, options.Limits);
            foreach (ListenAddress address in addresses)
            {
                Listen(kestrel, address, certificate, connections, options.Limits.IdleTimeout);
            }
        });
        WebApplication app = builder.Build();
        if (options.TrustedProxies.Count > 0)
        {
            app.UseForwardedHeaders(ForwardedFrom(options.TrustedProxies));
        }
        if (options.RefuseBrowserRequests)
        {
            app.UseHostFiltering();
        }
        app.UseRateLimiter();
        app.Run(endpoints.HandleAsync);
        return app;
    }

    private static ForwardedHeadersOptions ForwardedFrom(IReadOnlyList<IPAddress> proxies)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        foreach (IPAddress proxy in proxies)
        {
            forwarded.KnownProxies.Add(proxy);
        }
        return forwarded;
    }

    private static void Listen(KestrelServerOptions kestrel, ListenAddress address, X509Certificate2? certificate,
        ConnectionLimiter connections, TimeSpan idleTimeout)
    {
        void Configure(ListenOptions listen)
        {
            listen.Protocols = HttpProtocols.Http1;
            // Before TLS, so a connection over the cap costs no handshake.
            listen.Use(connections.Middleware);
            if (address.Https)
            {
                listen.UseHttps(new HttpsConnectionAdapterOptions { ServerCertificate = certificate!, HandshakeTimeout = idleTimeout });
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

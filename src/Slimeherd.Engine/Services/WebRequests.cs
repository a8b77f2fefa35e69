using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Slimeherd.Engine.Services;

/// <summary>
/// The game's web requests: GETs, and POSTs with a body, through one shared <see cref="HttpClient"/>. HTTPS is required,
/// except for loopback addresses; the platform's certificate validation runs for every secure
/// connection and goes through the request's <see cref="CertificateHandler"/> when it has one. The
/// transfer runs on the thread pool and never blocks a frame; its result reaches the game through
/// <see cref="WebRequest"/> on the main thread.
/// </summary>
public sealed class WebRequests : IDisposable
{
    /// <summary>Answers larger than this are dropped with an error; a leaderboard page is a few KB.</summary>
    public const int MaxResponseBytes = 256 * 1024;

    /// <summary>Bodies larger than this are not sent: a save is a few hundred bytes, a replay up to this.</summary>
    public const int MaxRequestBodyBytes = 512 * 1024;

    /// <summary>
    /// A request that has had no complete answer after this long fails. The game waits for requests
    /// without a time limit of its own; this only keeps a dead connection from leaving a routine waiting forever.
    /// </summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    private static readonly HttpRequestOptionsKey<CertificateHandler> HandlerOption = new("Slimeherd.CertificateHandler");
    private static readonly HttpRequestOptionsKey<string> RefusalOption = new("Slimeherd.CertificateRefusal");

    private readonly object gate = new();
    private HttpClient? client;
    private bool disposed;

    /// <param name="acceptLanguage">The Accept-Language header sent with every request; null asks the system.</param>
    public WebRequests(string? acceptLanguage = null)
    {
        AcceptLanguage = acceptLanguage ?? SystemLanguage.AcceptLanguage();
    }

    /// <summary>Web requests that never leave the machine: every request has failed before it starts (a replay plays offline).</summary>
    public static WebRequests Offline()
    {
        var offline = new WebRequests(acceptLanguage: "");
        offline.Dispose();
        return offline;
    }

    /// <summary>The Accept-Language header value sent with every request ("" sends none).</summary>
    public string AcceptLanguage { get; }

    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>
    /// Starts a GET of <paramref name="url"/>. Plain http to a host that is not a loopback address, or
    /// an address that is not absolute http(s), gives a request that has already failed and sent nothing.
    /// </summary>
    public WebRequest Get(string url, CertificateHandler? certificateHandler = null) =>
        Send(HttpMethod.Get, url, null, certificateHandler);

    /// <summary>
    /// Starts a POST of <paramref name="body"/> (of the media type <paramref name="contentType"/>) to
    /// <paramref name="url"/>, with the same refusals as <see cref="Get"/>; a body larger than
    /// <see cref="MaxRequestBodyBytes"/> or an unreadable media type also gives a request that has already failed.
    /// </summary>
    public WebRequest Post(string url, byte[] body, string contentType, CertificateHandler? certificateHandler = null)
    {
        if (body.Length > MaxRequestBodyBytes)
            return WebRequest.Refused("POST (body too large)", $"the request body is larger than {MaxRequestBodyBytes / 1024} KB");
        if (!MediaTypeHeaderValue.TryParse(contentType, out var mediaType))
            return WebRequest.Refused("POST (bad media type)", "the body's media type is not readable");
        return Send(HttpMethod.Post, url, new RequestBody(body.ToArray(), mediaType), certificateHandler);
    }

    private WebRequest Send(HttpMethod method, string url, RequestBody? body, CertificateHandler? certificateHandler)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return WebRequest.Refused($"{method} (malformed address)", "the address is not an absolute http or https address");
        string description = Describe(method, uri);
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            return WebRequest.Refused(description, $"refused to send a plain http request to {uri.Host}: only https may leave this machine");
        if (uri.UserInfo.Length > 0)
            return WebRequest.Refused(description, "the address carries a user name or password");
        var http = Client();
        if (http == null) return WebRequest.Refused(description, "web requests are shut down");
        var abort = new CancellationTokenSource();
        var limit = Timeout;
        var transfer = Task.Run(() => FetchAsync(http, method, uri, body, certificateHandler, limit, abort.Token));
        return new WebRequest(description, transfer, abort);
    }

    /// <summary>"GET host:port/path", without the query (which may carry identifiers).</summary>
    public static string Describe(Uri uri) => Describe(HttpMethod.Get, uri);

    /// <summary>"METHOD host:port/path", without the query (which may carry identifiers).</summary>
    public static string Describe(HttpMethod method, Uri uri) => $"{method} {uri.Authority}{uri.AbsolutePath}";

    private HttpClient? Client()
    {
        lock (gate)
        {
            if (disposed) return null;
            return client ??= CreateClient();
        }
    }

    private HttpClient CreateClient()
    {
        var handler = new HttpClientHandler
        {
            // A redirect could lead a request to plain http on another machine; none is followed.
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            ServerCertificateCustomValidationCallback = ValidateCertificate,
        };
        var http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Slimeherd", "1.0"));
        if (AcceptLanguage.Length > 0) http.DefaultRequestHeaders.TryAddWithoutValidation("Accept-Language", AcceptLanguage);
        return http;
    }

    /// <summary>Runs on a worker thread while a secure connection is set up.</summary>
    private static bool ValidateCertificate(HttpRequestMessage message, X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (certificate == null) errors |= SslPolicyErrors.RemoteCertificateNotAvailable;
        bool accepted;
        if (message.Options.TryGetValue(HandlerOption, out var handler))
        {
            try
            {
                accepted = handler.ValidateCertificate(certificate?.RawData ?? Array.Empty<byte>(), errors);
            }
            catch (Exception e)
            {
                message.Options.Set(RefusalOption, "the certificate check failed: " + e.Message);
                return false;
            }
        }
        else
        {
            accepted = errors == SslPolicyErrors.None;
        }
        if (!accepted) message.Options.Set(RefusalOption, $"the server's certificate was refused ({errors})");
        return accepted;
    }

    private static async Task<WebResult> FetchAsync(HttpClient http, HttpMethod method, Uri uri, RequestBody? body,
        CertificateHandler? certificateHandler, TimeSpan limit, CancellationToken abort)
    {
        using var timeout = new CancellationTokenSource(limit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
        using var message = new HttpRequestMessage(method, uri);
        if (body != null)
        {
            message.Content = new ByteArrayContent(body.Bytes);
            message.Content.Headers.ContentType = body.MediaType;
        }
        if (certificateHandler != null) message.Options.Set(HandlerOption, certificateHandler);
        try
        {
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > MaxResponseBytes) return TooLarge(status);
            var answer = await ReadCappedAsync(response.Content, linked.Token).ConfigureAwait(false);
            if (answer == null) return TooLarge(status);
            string text = Decode(answer);
            if (!response.IsSuccessStatusCode)
                return WebResult.Failure($"HTTP {status} {response.ReasonPhrase}".TrimEnd(), status, text);
            return WebResult.Success(text, status);
        }
        catch (OperationCanceledException)
        {
            if (abort.IsCancellationRequested) return WebResult.Failure("the request was aborted");
            return WebResult.Failure($"no answer within {limit.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            if (message.Options.TryGetValue(RefusalOption, out var refusal)) return WebResult.Failure(refusal);
            return WebResult.Failure(Explain(e));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            return WebResult.Failure("the connection failed: " + e.Message);
        }
    }

    private static WebResult TooLarge(int status) =>
        WebResult.Failure($"the answer is larger than {MaxResponseBytes / 1024} KB", status);

    /// <summary>The body, or null when it is larger than <see cref="MaxResponseBytes"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0) return kept.ToArray();
            if (kept.Length + read > MaxResponseBytes) return null;
            kept.Write(buffer, 0, read);
        }
    }

    private static string Decode(byte[] body)
    {
        var bytes = body.AsSpan();
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The platform's message, with the cause that it points to ("see inner exception").</summary>
    private static string Explain(HttpRequestException e)
    {
        string text = e.Message;
        if (e.InnerException is { } inner && !text.Contains(inner.Message, StringComparison.Ordinal)) text += " " + inner.Message;
        return text;
    }

    private sealed record RequestBody(byte[] Bytes, MediaTypeHeaderValue MediaType);

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            client?.Dispose();
            client = null;
        }
    }
}

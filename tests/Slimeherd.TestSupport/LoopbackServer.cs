using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Slimeherd.TestSupport;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port that answers each request with what the test
/// asks for: any status and body, a body without a declared length, or no answer at all. With a
/// certificate it speaks TLS. It notes the request line and headers of every request it reads.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, Reply> answer;
    private readonly X509Certificate2? certificate;
    private readonly List<string> requests = new();
    private readonly List<byte[]> bodies = new();

    public LoopbackServer(Func<string, Reply> answer, X509Certificate2? certificate = null)
    {
        this.answer = answer;
        this.certificate = certificate;
        listener.Start();
        _ = AcceptLoopAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Origin => $"{(certificate != null ? "https" : "http")}://127.0.0.1:{Port}";

    /// <summary>The head (request line and headers) of every request read so far.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    /// <summary>The body of every request read so far (empty without a Content-Length).</summary>
    public IReadOnlyList<byte[]> Bodies
    {
        get { lock (requests) return bodies.ToArray(); }
    }

    /// <summary>What to send back: a status and body, optionally without Content-Length, or nothing ever.</summary>
    public sealed record Reply(int Status, byte[] Body, bool DeclareLength = true, bool Stall = false, string? Location = null)
    {
        public static Reply Ok(string body) => new(200, Encoding.UTF8.GetBytes(body));

        public static Reply Never => new(0, Array.Empty<byte>(), Stall: true);
    }

    private async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (certificate != null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(certificate);
                    stream = tls;
                }
                string head = await ReadHeadAsync(stream);
                byte[] body = await ReadBodyAsync(stream, head);
                lock (requests)
                {
                    requests.Add(head);
                    bodies.Add(body);
                }
                var reply = answer(head);
                if (reply.Stall)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                await stream.WriteAsync(HeadOf(reply), stop.Token);
                await stream.WriteAsync(reply.Body, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or System.Security.Authentication.AuthenticationException)
            {
                // The client went away or refused the certificate.
            }
        }
    }

    private static byte[] HeadOf(Reply reply)
    {
        var head = new StringBuilder($"HTTP/1.1 {reply.Status} {ReasonOf(reply.Status)}\r\nConnection: close\r\nContent-Type: text/plain\r\n");
        if (reply.DeclareLength) head.Append($"Content-Length: {reply.Body.Length}\r\n");
        if (reply.Location != null) head.Append($"Location: {reply.Location}\r\n");
        head.Append("\r\n");
        return Encoding.ASCII.GetBytes(head.ToString());
    }

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        400 => "Bad Request",
        _ => "Status",
    };

    private static async Task<string> ReadHeadAsync(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Append((char)one[0]);
        }
        return head.ToString();
    }

    private static async Task<byte[]> ReadBodyAsync(Stream stream, string head)
    {
        var length = System.Text.RegularExpressions.Regex.Match(head, @"(?im)^Content-Length:\s*(\d+)\r$");
        var body = new byte[length.Success ? int.Parse(length.Groups[1].Value) : 0];
        await stream.ReadExactlyAsync(body);
        return body;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        certificate?.Dispose();
    }
}

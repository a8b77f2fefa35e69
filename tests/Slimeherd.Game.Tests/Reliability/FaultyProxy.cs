/*
 * Plays a small HTTP server on a free local port, so that tests can make the network fail on
 * demand. The constructor starts the accept loop, which hands each connection to ServeAsync; that
 * reads one request, and AnswerAsync picks the reply by the current Fault. PassAsync fetches the
 * real answer from the upstream server, while the other replies are made up here. One cancellation
 * source ends the loop and the pending waits when the proxy is disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Slimeherd.Game.Tests.Reliability;

/// <summary>
/// Stands on 127.0.0.1 in front of a real leaderboard server and misbehaves as <see cref="Fault"/>
/// says: passes requests on, answers them 10 s late, answers 500, cuts the connection, sends garbage
/// or a body larger than the client's cap (with and without its length declared).
/// </summary>
public sealed class FaultyProxy : IDisposable
{
    public enum Mode { Pass, Slow, ServerError, Cut, CutMidBody, Garbage, Huge, HugeChunked }

    public static readonly TimeSpan SlowDelay = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Port 0 lets the system choose a free port, so proxies can run side by side. The real number
    /// is known only once the listener has started, which the constructor does before anyone can
    /// ask for Origin.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly HttpClient upstream;

    public FaultyProxy(Uri server)
    {
        upstream = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(15) };
        listener.Start();
        // The task is not awaited: the loop runs in the background until Dispose.
        _ = AcceptLoopAsync();
    }

    public string Origin => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>
    /// Looked at once per request, after the request has been read. A change therefore affects
    /// later answers, and one that is already being delayed still passes on.
    /// </summary>
    public Mode Fault { get; set; }

    private async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // Only the accept is awaited, not the serving, so an answer that takes ten seconds
                // does not hold up other connections.
                _ = ServeAsync(await listener.AcceptTcpClientAsync(stop.Token));
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Handles one request and then closes the connection on leaving the using block. The fault
    /// cases rely on that close, since the linger option they set takes effect there.
    /// </summary>
    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                // "GET /page HTTP/1.1" splits into the method, the target and the version. A
                // connection closed without a word gives an empty method and the target "/".
                string[] requestLine = (await reader.ReadLineAsync(stop.Token) ?? "").Split(' ');
                var request = new Forwarded(requestLine[0], requestLine.ElementAtOrDefault(1) ?? "/", "");
                int length = 0;
                // The blank line that ends the headers stops the loop, and so does the end of the
                // stream, which reads as null.
                while (await reader.ReadLineAsync(stop.Token) is { Length: > 0 } header)
                {
                    // The name and its colon are 15 characters, so "Content-Length: 42" leaves "
                    // 42", which is trimmed and parsed.
                    if (header.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(header[15..].Trim());
                }
                // The game's bodies are ASCII forms, so the reader's characters are the body's bytes.
                var body = new char[length];
                // A plain read may return only the part that has arrived, while ReadBlockAsync
                // goes on until the body is full or the stream ends.
                if (length > 0) await reader.ReadBlockAsync(body, stop.Token);
                await AnswerAsync(client, stream, request with { Body = new string(body) });
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or HttpRequestException)
            {
                // The client or the server went away.
            }
        }
    }

    private sealed record Forwarded(string Method, string Target, string Body);

    private async Task AnswerAsync(TcpClient client, NetworkStream stream, Forwarded request)
    {
        string target = request.Target;
        switch (Fault)
        {
            case Mode.Slow:
                await Task.Delay(SlowDelay, stop.Token);
                await PassAsync(stream, request);
                break;
            case Mode.ServerError:
                await WriteAsync(stream, "500 Internal Server Error", "Content-Length: 5\r\n", Encoding.ASCII.GetBytes("oops!"));
                break;
            case Mode.Cut:
                client.Client.LingerState = new LingerOption(true, 0); // a reset, not a clean close
                break;
            case Mode.CutMidBody:
                // Declares 1000 bytes but sends 19, so the client is still waiting for the rest
                // when the reset comes.
                await WriteAsync(stream, "200 OK", "Content-Length: 1000\r\n", Encoding.ASCII.GetBytes("{\"scores\":[{\"name\":"));
                client.Client.LingerState = new LingerOption(true, 0);
                break;
            case Mode.Garbage:
                var bytes = new byte[3000];
                // Seeded by the target's length, so the same request gets the same garbage on each
                // run.
                new Random(target.Length).NextBytes(bytes);
                await WriteAsync(stream, "200 OK", $"Content-Length: {bytes.Length}\r\n", bytes);
                break;
            case Mode.Huge:
                await WriteAsync(stream, "200 OK", $"Content-Length: {HugeBody.Length}\r\n", HugeBody);
                break;
            case Mode.HugeChunked:
                await WriteChunkedAsync(stream, HugeBody);
                break;
            default:
                await PassAsync(stream, request);
                break;
        }
    }

    // A valid-looking page that never ends within the cap: rows of the real shape.
    private static readonly byte[] HugeBody = Encoding.UTF8.GetBytes(
        "{\"scores\":[" + string.Join(",", Enumerable.Repeat("{\"name\":\"HUGE\",\"score\":\"1\",\"position\":1,\"pid\":\"x\",\"locale\":\"br\",\"level\":1}", 8000)) + "]}");

    /// <summary>
    /// Repeats the request to the real server with its method, target and body only, then returns
    /// the status and the body. The body is read whole first because its length goes into the
    /// headers.
    /// </summary>
    private async Task PassAsync(NetworkStream stream, Forwarded request)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Target);
        if (request.Method == "POST") message.Content = new StringContent(request.Body, Encoding.ASCII, "application/x-www-form-urlencoded");
        using var response = await upstream.SendAsync(message, stop.Token);
        byte[] body = await response.Content.ReadAsByteArrayAsync(stop.Token);
        await WriteAsync(stream, $"{(int)response.StatusCode} {response.ReasonPhrase}", $"Content-Length: {body.Length}\r\n", body);
    }

    /// <summary>
    /// Each line in headers must end with its own \r\n, because the \r\n added after them makes the
    /// blank line before the body. Connection: close tells the client not to reuse a connection
    /// that serves a single request.
    /// </summary>
    private async Task WriteAsync(NetworkStream stream, string status, string headers, byte[] body)
    {
        string head = $"HTTP/1.1 {status}\r\nConnection: close\r\nContent-Type: text/plain\r\n{headers}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
        await stream.WriteAsync(body, stop.Token);
    }

    /// <summary>
    /// Sends the body without declaring its total length, so the client can notice the size only
    /// while reading. Each chunk is its length in hex, the data and a line end: a full one of 4096
    /// bytes starts with "1000". A chunk of length 0 ends the body.
    /// </summary>
    private async Task WriteChunkedAsync(NetworkStream stream, byte[] body)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\nTransfer-Encoding: chunked\r\n\r\n"), stop.Token);
        for (int at = 0; at < body.Length; at += 4096)
        {
            int length = Math.Min(4096, body.Length - at);
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"{length:x}\r\n"), stop.Token);
            await stream.WriteAsync(body.AsMemory(at, length), stop.Token);
            await stream.WriteAsync("\r\n"u8.ToArray(), stop.Token);
        }
        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), stop.Token);
    }

    /// <summary>
    /// Cancelling first ends the accept loop and any delayed answer. A test may call this early to
    /// play a server that is down and again at the end of its scope; that works because the
    /// cancellation source is cancelled but not disposed.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        upstream.Dispose();
    }
}

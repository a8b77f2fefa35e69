using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Slimeherd.Game.Tests.Online;

/// <summary>
/// A stand-in leaderboard on 127.0.0.1 that answers each path with the body the test sets (status 200),
/// or never answers while <see cref="Stall"/> is set. It notes every request line, so a test can see
/// what the client sent, and that nothing was sent.
/// </summary>
public sealed class FakeLeaderboard : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> requests = new();

    public FakeLeaderboard()
    {
        listener.Start();
        _ = AcceptLoopAsync();
    }

    public string Origin => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public string PageBody { get; set; } = "{\"scores\":[]}";

    public string RankBody { get; set; } = "1";

    public bool Stall { get; set; }

    /// <summary>The path and query of every request received, in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    private async Task AcceptLoopAsync()
    {
        while (true)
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
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                string requestLine = await reader.ReadLineAsync(stop.Token) ?? "";
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token))) { }
                string target = requestLine.Split(' ').ElementAtOrDefault(1) ?? "";
                lock (requests) requests.Add(target);
                if (Stall) await Task.Delay(Timeout.Infinite, stop.Token);
                string body = target.Contains("load-scores") ? PageBody : target.Contains("get-rank") ? RankBody : "ok";
                byte[] bytes = Encoding.UTF8.GetBytes(body);
                string head = $"HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Type: text/plain\r\nContent-Length: {bytes.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(bytes, stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
            {
                // The client went away.
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

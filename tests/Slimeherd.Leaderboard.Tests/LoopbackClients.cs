using System.Net;
using System.Net.Sockets;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>Clients that come from other loopback addresses (127.0.0.2, 127.0.0.3, ...), standing for other machines.</summary>
public static class LoopbackClients
{
    public static IPAddress Address(int client) => new([127, 0, (byte)(client >> 8), (byte)client]);

    /// <summary>An HTTP client whose connections leave from <paramref name="from"/>.</summary>
    public static HttpClient Http(IPAddress from, Uri server, int maxConnections = 16) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = maxConnections,
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { BaseAddress = server, Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>A raw connection from <paramref name="from"/> that sends nothing until told.</summary>
    public static async Task<Socket> ConnectAsync(IPAddress from, Uri server)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(IPAddress.Loopback, server.Port);
        return socket;
    }

    /// <summary>Whether the server has closed the connection (a read ends or fails) within <paramref name="limit"/>.</summary>
    public static async Task<bool> ClosedWithinAsync(Socket socket, TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        var buffer = new byte[256];
        try
        {
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) > 0)
            {
            }
            return true;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
